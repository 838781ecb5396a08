namespace CrumpleZone.UI;

/// <summary>
/// A short message that pops up near the bottom of a canvas, stays a moment and fades away (real time, so it
/// also works while the game is paused). A new toast on the same canvas replaces the one showing.
/// </summary>
public static class UiToast
{
    public const string ObjectName = "Toast";
    public const string TextName = "ToastText";
    public const float DefaultSeconds = 1.8f;

    /// <summary>Shows the message on the canvas of <paramref name="parent"/>; answers the toast's root object.</summary>
    public static GameObject Show(UiParent parent, string message, float seconds = DefaultSeconds)
    {
        var t = UiTheme.Current;
        foreach (var child in parent.Transform.Children.ToArray())
        {
            if (child.GameObject.Name == ObjectName) GameObject.Destroy(child.GameObject);
        }

        var pill = Ui.Image(parent, ObjectName, new Color(14, 17, 26, 236), 40);
        pill.RaycastTarget = false;
        pill.BorderThickness = 3;
        pill.BorderColor = GameLook.HazardYellow.WithAlpha(0.85f);
        pill.ShadowOffset = new Vector2(0, 8);
        pill.ShadowColor = new Color(0, 0, 0, 140);
        var text = Ui.Text(pill, TextName, message, t.HeadingSize * 0.8f, t.Text, bold: true);
        text.Fill(40, 0, 40, 0);
        var width = MathF.Max(360, text.PreferredSize(1f).X + 110);
        pill.At(UiAnchor.Bottom, 0, -250, width, 96);
        var stripe = GameLook.Stripes(pill, "ToastStripe");
        stripe.At(UiAnchor.Left, 26, 0, 10, 44);

        var go = pill.GameObject;
        var group = UiAnimations.GroupOf(go);
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        Tween.Sequence()
            .Append(go.Transform.TweenScale(Vector3.One, 0.22f).From(new Vector3(0.8f, 0.8f, 1)).SetEase(Ease.OutBack))
            .Join(group.TweenFade(1, 0.16f).From(0f))
            .AppendInterval(MathF.Max(0.1f, seconds))
            .Append(group.TweenFade(0, 0.3f).SetEase(Ease.InQuad))
            .Join(pill.Rect.TweenAnchoredPositionY(-280, 0.3f).SetEase(Ease.InQuad))
            .AppendCallback(() => GameObject.Destroy(go))
            .SetUpdate(true);
        return go;
    }
}
