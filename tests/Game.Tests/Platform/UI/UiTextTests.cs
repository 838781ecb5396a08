
/*
 * Checks that bound texts follow the language and that long texts wrap or shrink to their box.
 * Bound texts are refreshed by RaiseChanged while active and on activation otherwise; fitting is
 * read from the layout that Resolve returns.
 */
namespace CrumpleZone.Tests.Platform.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class UiTextTests
{
    [Fact]
    public void Bound_words_follow_language_changes_also_when_shown_again_later()
    {
        UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var language = "en";
        // Reads the captured variable on each call, so changing language alone alters nothing on
        // screen until the text asks again.
        string Word() => language == "en" ? "Start" : "Старт";
        var shown = Ui.Text(canvas, "Shown", "").BindWord(Word);
        var hidden = Ui.Text(canvas, "Hidden", "").BindWord(Word);
        hidden.GameObject.SetActive(false);
        var changed = 0;
        UiLocalization.Changed += () => changed++;
        Assert.Equal("Start", shown.Text);

        language = "ru";
        UiLocalization.RaiseChanged();
        Assert.Equal("Старт", shown.Text);
        // An inactive text keeps its old word through the change and catches up when it is
        // activated below.
        Assert.Equal("Start", hidden.Text);
        Assert.Equal(1, changed);

        hidden.GameObject.SetActive(true);
        Assert.Equal("Старт", hidden.Text);

        // The second change is raised with one bound text destroyed, and must reach the other
        // without an exception.
        GameObject.Destroy(shown.GameObject);
        language = "en";
        UiLocalization.RaiseChanged();
        Assert.Equal("Start", hidden.Text);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Wrapping_breaks_at_words_and_auto_size_shrinks_to_fit()
    {
        UiTestScene.Fresh(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var text = Ui.Text(canvas, "Body", "crash the car into the wall", 40).At(UiAnchor.TopLeft, 0, 0, 300, 400);
        text.Wrap = true;
        Engine.RunFrames(1);
        var layout = text.Resolve(text.Rect.ScreenRect, 1f);
        // The headless font is 0.55 x size per character: 300 units hold 13 characters at size 40.
        Assert.Equal(new[] { "crash the car", "into the wall" }, layout.Lines.Select(l => l.Text).ToArray());

        text.Wrap = false;
        text.AutoSize = true;
        text.MinFontSize = 10;
        layout = text.Resolve(text.Rect.ScreenRect, 1f);
        Assert.True(layout.Width <= 300.5f, $"width {layout.Width}");
        // 27 characters x 0.55 x size fit into 300 up to a size of about 20.2.
        Assert.InRange(layout.PixelSize, 19f, 20.25f); // 27 characters in 300 units
    }
}
