namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The round-end panel's rating block that every crash test fills: three stars with a word under them, and the
/// run's result beside the best result, both against the level's three-star mark.
/// </summary>
public sealed class GameEndPanel : SceneInstance<GameEndPanel>
{
    public static readonly Color NotSuccessfulColor = Color.FromFloats(1f, 0f, 0f, 1f);
    public static readonly Color PoorColor = Color.FromFloats(1f, 0f, 0f, 1f);
    public static readonly Color GoodColor = Color.FromFloats(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color ExcellentColor = Color.FromFloats(0f, 1f, 0f, 1f);

    // ---- settings (scene data) ----

    public List<UiImage> StarsImages { get; set; } = new();
    public Texture? emptyStar { get; set; }
    public Texture? fullStar { get; set; }
    public UiText? StarsResultText { get; set; }
    public UiText? CurrAndBestResultText { get; set; }

    /// <summary>
    /// Shows <paramref name="starsCount"/> full stars (the others stay as they are) and the rating word in its colour;
    /// a count outside 0..3 leaves the word as it was.
    /// </summary>
    public void SetStars(int starsCount)
    {
        for (var i = 0; i < StarsImages.Count && i < starsCount; i++)
        {
            if (StarsImages[i].Alive()) StarsImages[i].Sprite = fullStar;
        }
        var (text, color) = starsCount switch
        {
            0 => ("not successful", NotSuccessfulColor),
            1 => ("poor", PoorColor),
            2 => ("good", GoodColor),
            3 => ("excellent", ExcellentColor),
            _ => ((string?)null, default(Color)),
        };
        if (text == null || !StarsResultText.Alive()) return;
        StarsResultText!.Text = text;
        StarsResultText.Color = color;
    }

    /// <summary>"result: 183/210km/h" over "best: 195/210km/h".</summary>
    public void PrintCurrentAndBestResult(int currResult, int bestResult, int threeStarsResult, string addition)
    {
        if (!CurrAndBestResultText.Alive()) return;
        CurrAndBestResultText!.Text = ResultLines(currResult, bestResult, threeStarsResult, addition);
    }

    public static string ResultLines(int currResult, int bestResult, int threeStarsResult, string addition) =>
        "result: " + ImpactRules.Int(currResult) + "/" + ImpactRules.Int(threeStarsResult) + addition + "\n" +
        "best: " + ImpactRules.Int(bestResult) + "/" + ImpactRules.Int(threeStarsResult) + addition;
}
