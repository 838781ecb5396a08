using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>Where a new UI object goes: a transform, an object or any component of it.</summary>
public readonly struct UiParent
{
    public UiParent(Transform transform) => Transform = transform;

    public Transform Transform { get; }

    public static implicit operator UiParent(Transform t) => new(t);
    public static implicit operator UiParent(GameObject go) => new(go.Transform);
    public static implicit operator UiParent(Component c) => new(c.Transform);
}

public enum ButtonStyle
{
    /// <summary>Orange, white text: the main action.</summary>
    Primary,
    /// <summary>Yellow, dark text: rewards and purchases.</summary>
    Accent,
    /// <summary>Slate blue: secondary actions.</summary>
    Secondary,
    Danger,
    Success,
    /// <summary>Transparent with a thin border.</summary>
    Ghost,
}

/// <summary>
/// Builders for screens in the game's look (<see cref="UiTheme.Current"/>). Each returns the main
/// component; place it with <see cref="UiPlacement.At{T}(T, UiAnchor, float, float, float, float)"/> or
/// <see cref="UiPlacement.Fill{T}"/>. Example:
/// <code>
/// var canvas = Ui.Canvas("MenuCanvas");
/// var panel = Ui.Panel(canvas, "MenuPanel").At(UiAnchor.Center, 0, 0, 900, 600);
/// Ui.Text(panel, "Title", "GARAGE", UiTheme.Current.TitleSize, bold: true).At(UiAnchor.StretchTop, 0, 40, -80, 90);
/// var play = Ui.Button(panel, "PlayButton", "PLAY", () => SceneManager.LoadScene("Garage")).At(UiAnchor.Bottom, 0, -50, 360, 96);
/// play.Transform.TweenScale(1.06f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
/// </code>
/// </summary>
public static class Ui
{
    private static UiTheme T => UiTheme.Current;

    /// <summary>An empty UI object with a rectangle (centred, 100x100).</summary>
    public static UiRect Create(string name, UiParent? parent = null)
    {
        var go = new GameObject(name, parent?.Transform);
        return go.AddComponent<UiRect>();
    }

    /// <summary>A screen canvas (1920x1080 reference, scales with the window).</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, UiParent? parent = null)
    {
        var go = new GameObject(name, parent?.Transform);
        go.AddComponent<UiRect>().Stretch();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A rectangle in a colour (rounded when a radius is given).</summary>
    public static UiImage Image(UiParent parent, string name, Color color, float cornerRadius = 0)
    {
        var r = Create(name, parent);
        var img = r.GameObject.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A picture.</summary>
    public static UiImage Sprite(UiParent parent, string name, Texture texture, bool preserveAspect = true)
    {
        var img = Image(parent, name, Color.White);
        img.Sprite = texture;
        img.PreserveAspect = preserveAspect;
        return img;
    }

    /// <summary>A full-screen dim layer that blocks clicks to what lies beneath (behind popups).</summary>
    public static UiImage Backdrop(UiParent parent, string name = "Backdrop")
    {
        var img = Image(parent, name, T.Backdrop);
        img.Rect.Stretch();
        return img;
    }

    /// <summary>
    /// A screen panel: dark translucent, rounded, with a soft shadow and a faint border, marked with
    /// <see cref="UiPanel"/> so it is listed among the visible panels. Fills its parent until placed.
    /// </summary>
    public static UiPanel Panel(UiParent parent, string name, Color? color = null, bool rounded = true)
    {
        var img = Image(parent, name, color ?? T.Panel, rounded ? T.PanelRadius : 0);
        img.Rect.Stretch();
        img.ShadowOffset = rounded ? T.ShadowOffset * 1.5f : Vector2.Zero;
        img.ShadowColor = T.Shadow;
        img.BorderThickness = rounded ? 2 : 0;
        img.BorderColor = T.PanelBorder;
        return img.GameObject.AddComponent<UiPanel>();
    }

    /// <summary>A text; white and centred unless told otherwise. Fills its parent until placed.</summary>
    public static UiText Text(UiParent parent, string name, string text, float? size = null, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool shadow = true)
    {
        var r = Create(name, parent);
        r.Stretch();
        var t = r.GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size ?? T.BodySize;
        t.Color = color ?? T.Text;
        t.Alignment = align;
        t.Bold = bold;
        if (shadow) t.ShadowOffset = T.TextShadowOffset * (t.FontSize / 48f);
        return t;
    }

    /// <summary>A rounded button with a bold label in one of the theme's styles (360x96 until placed).</summary>
    public static UiButton Button(UiParent parent, string name, string label, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary)
    {
        var r = Create(name, parent);
        r.SizeDelta = T.ButtonSize;
        var img = r.GameObject.AddComponent<UiImage>();
        StyleButtonImage(img, style);
        var button = r.GameObject.AddComponent<UiButton>();
        button.Colors = T.ButtonColors;
        button.SelectionFrameRadius = T.ButtonRadius;
        var text = Text(r, "Label", label, T.ButtonTextSize, style == ButtonStyle.Accent ? T.TextDark : T.Text, bold: true,
            shadow: style != ButtonStyle.Accent && style != ButtonStyle.Ghost);
        text.Rect.Stretch(16, 6, 16, 6);
        text.AutoSize = true;
        text.MinFontSize = 16;
        button.Label = text;
        button.TintedGraphics.Add(text);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    internal static void StyleButtonImage(UiImage img, ButtonStyle style)
    {
        img.CornerRadius = T.ButtonRadius;
        img.ShadowOffset = style == ButtonStyle.Ghost ? Vector2.Zero : T.ShadowOffset;
        img.ShadowColor = T.Shadow;
        img.Gloss = style != ButtonStyle.Ghost;
        img.Color = style switch
        {
            ButtonStyle.Accent => T.AccentBright,
            ButtonStyle.Secondary => T.Secondary,
            ButtonStyle.Danger => T.Danger,
            ButtonStyle.Success => T.Success,
            ButtonStyle.Ghost => new Color(255, 255, 255, 12),
            _ => T.Accent,
        };
        img.BorderThickness = style == ButtonStyle.Ghost ? 2 : 0;
        img.BorderColor = new Color(255, 255, 255, 90);
    }

    /// <summary>The root of a drawn control: a clear hit area of the given size carrying the control, its own tints off (its parts show its state).</summary>
    private static (UiRect Rect, T Control) ControlRoot<T>(UiParent parent, string name, Vector2 size) where T : UiSelectable, new()
    {
        var r = Create(name, parent);
        r.SizeDelta = size;
        var hit = r.GameObject.AddComponent<UiImage>();
        hit.Color = Color.Clear;
        var control = r.GameObject.AddComponent<T>();
        control.Colors = ColorBlock.None;
        return (r, control);
    }

    /// <summary>A switch with a label on its left: a pill whose knob slides over when on.</summary>
    public static UiToggle Toggle(UiParent parent, string name, string label, bool isOn = false, Action<bool>? onChanged = null)
    {
        // A clear hit area over the whole row, so the label takes clicks too.
        var (r, toggle) = ControlRoot<UiToggle>(parent, name, new Vector2(520, 80));
        var text = Text(r, "Label", label, T.BodySize, T.Text, TextAnchor.MiddleLeft);
        text.Rect.Stretch(0, 0, 140, 0);
        var track = Image(r, "Track", T.Track, 30);
        track.Rect.Place(UiAnchor.Right, 0, 0, 120, 60);
        track.BorderThickness = 2;
        track.BorderColor = T.PanelBorder;
        var fill = Image(track, "On", T.Accent, 30);
        fill.Rect.Stretch();
        fill.Gloss = true;
        var knob = Image(track, "Knob", Color.White, 24);
        knob.Rect.Place(UiAnchor.Left, 6, 0, 48, 48);
        knob.ShadowOffset = new Vector2(0, 3);
        toggle.TargetGraphic = track;
        toggle.SelectionFrameRadius = 30;
        toggle.Checkmark = fill;
        void Slide(bool on, bool animate)
        {
            var x = on ? 66f : 6f;
            if (animate) knob.Rect.TweenAnchoredPositionX(x, 0.16f).SetEase(Ease.OutCubic).SetUpdate(true);
            else knob.Rect.AnchoredPosition = new Vector2(x, 0);
        }
        toggle.SetIsOnWithoutNotify(isOn);
        Slide(isOn, false);
        toggle.OnValueChanged.AddListener(on => Slide(on, true));
        if (onChanged != null) toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }

    /// <summary>A horizontal slider with a rounded track, an orange fill and a round handle (600x60 until placed).</summary>
    public static UiSlider Slider(UiParent parent, string name, float min = 0, float max = 1, float value = 0, Action<float>? onChanged = null)
    {
        var (r, slider) = ControlRoot<UiSlider>(parent, name, new Vector2(600, 60));
        var track = Image(r, "Track", T.Track, 12);
        track.Rect.Place(UiAnchor.StretchMiddle, 0, 0, -30, 24);
        track.BorderThickness = 2;
        track.BorderColor = T.PanelBorder;
        var fillArea = Create("FillArea", track);
        fillArea.Stretch();
        var fill = Image(fillArea, "Fill", T.Accent, 12);
        fill.Rect.Stretch();
        fill.Gloss = true;
        var handleArea = Create("HandleArea", r);
        handleArea.Stretch(15, 0, 15, 0);
        var handle = Image(handleArea, "Handle", Color.White, 24);
        handle.Rect.Place(UiAnchor.Left, 0, 0, 48, 48);
        handle.Rect.Pivot = new Vector2(0.5f, 0.5f);
        handle.ShadowOffset = new Vector2(0, 4);
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.TargetGraphic = handle;
        slider.Colors = T.ButtonColors;
        slider.SelectionFrameRadius = 12;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        if (onChanged != null) slider.OnValueChanged.AddListener(onChanged);
        return slider;
    }

    /// <summary>
    /// A bar that only shows a value: a slider the player cannot touch, stretched inside its parent by
    /// <paramref name="inset"/>, filled by a plain image; it runs from 0 to 1 and starts full.
    /// </summary>
    public static UiSlider FillBar(UiParent parent, string name, Color color, float inset, float cornerRadius)
    {
        var r = Create(name, parent);
        r.Stretch(inset, inset, inset, inset);
        var slider = r.GameObject.AddComponent<UiSlider>();
        slider.Interactable = false;
        slider.Navigable = false;
        var fill = Image(r, "Fill", color, cornerRadius);
        fill.Rect.Stretch();
        fill.RaycastTarget = false;
        slider.FillRect = fill.Rect;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.SetValueWithoutNotify(1);
        return slider;
    }

    /// <summary>A progress bar: a rounded track and an image filled horizontally (returned) by <see cref="UiImage.FillAmount"/>.</summary>
    public static UiImage ProgressBar(UiParent parent, string name, float value = 0, Color? color = null)
    {
        var track = Image(parent, name, T.Track, 14);
        track.Rect.SizeDelta = new Vector2(800, 36);
        track.BorderThickness = 2;
        track.BorderColor = T.PanelBorder;
        var fill = Image(track, "Fill", color ?? T.Accent, 0);
        fill.Rect.Stretch(4, 4, 4, 4);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = value;
        fill.GradientBottom = (color ?? T.Accent).Scale(0.8f);
        return fill;
    }

    /// <summary>
    /// A vertical scroll view: a clipped viewport with a content column (a vertical layout group that
    /// fits its children); add items under <see cref="UiScrollView.Content"/>.
    /// </summary>
    public static UiScrollView ScrollView(UiParent parent, string name, float spacing = 12)
    {
        var r = Create(name, parent);
        r.SizeDelta = new Vector2(600, 500);
        var bg = r.GameObject.AddComponent<UiImage>();
        bg.Color = new Color(0, 0, 0, 70);
        bg.CornerRadius = T.SmallRadius;
        var view = r.GameObject.AddComponent<UiScrollView>();
        var viewport = Create("Viewport", r);
        viewport.Stretch(8, 8, 8, 8);
        viewport.GameObject.AddComponent<UiMask>();
        var content = Create("Content", viewport);
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0, 0);
        content.SizeDelta = new Vector2(0, 0);
        content.AnchoredPosition = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.ChildForceExpandWidth = true;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.FitContent = true;
        column.Padding = new UiPadding(4, 4, 16, 4);
        view.Viewport = viewport;
        view.Content = content;
        return view;
    }

    /// <summary>A one-line text field with a placeholder (600x80 until placed).</summary>
    public static UiInputField InputField(UiParent parent, string name, string placeholder = "", string text = "")
    {
        var r = Create(name, parent);
        r.SizeDelta = new Vector2(600, 80);
        var bg = r.GameObject.AddComponent<UiImage>();
        bg.Color = T.Track;
        bg.CornerRadius = T.SmallRadius;
        bg.BorderThickness = 2;
        bg.BorderColor = new Color(255, 255, 255, 50);
        var field = r.GameObject.AddComponent<UiInputField>();
        field.Colors = T.ButtonColors;
        field.SelectionFrameRadius = T.SmallRadius;
        var hint = Text(r, "Placeholder", placeholder, T.BodySize, T.TextDim, TextAnchor.MiddleLeft, shadow: false);
        hint.Rect.Stretch(22, 4, 22, 4);
        var value = Text(r, "Text", "", T.BodySize, T.Text, TextAnchor.MiddleLeft, shadow: false);
        value.Rect.Stretch(22, 4, 22, 4);
        field.Placeholder = hint;
        field.TextComponent = value;
        field.CaretColor = T.AccentBright;
        field.SetTextWithoutNotify(text);
        return field;
    }

    /// <summary>A row that lays out its children left to right.</summary>
    public static HorizontalLayoutGroup Row(UiParent parent, string name, float spacing = 16, TextAnchor align = TextAnchor.MiddleCenter) =>
        Layout<HorizontalLayoutGroup>(parent, name, spacing, align);

    /// <summary>A column that lays out its children top to bottom.</summary>
    public static VerticalLayoutGroup Column(UiParent parent, string name, float spacing = 16, TextAnchor align = TextAnchor.UpperCenter) =>
        Layout<VerticalLayoutGroup>(parent, name, spacing, align);

    /// <summary>A stretched group that places its children at their own sizes.</summary>
    private static TGroup Layout<TGroup>(UiParent parent, string name, float spacing, TextAnchor align) where TGroup : UiLayoutGroup, new()
    {
        var r = Create(name, parent);
        r.Stretch();
        var g = r.GameObject.AddComponent<TGroup>();
        g.Spacing = spacing;
        g.ChildAlignment = align;
        g.ChildControlWidth = false;
        g.ChildControlHeight = false;
        return g;
    }
}

/// <summary>Placement shortcuts for UI components (they act on the object's <see cref="UiRect"/>).</summary>
public static class UiPlacement
{
    /// <summary>The object's rectangle (added when missing).</summary>
    public static UiRect RectOf(this Component c) =>
        c as UiRect ?? c.GetComponent<UiRect>() ?? c.GameObject.AddComponent<UiRect>();

    /// <summary>Anchors to a preset and sets position (of the pivot, from the anchor) and size, in canvas units (y down).</summary>
    public static T At<T>(this T c, UiAnchor anchor, float x, float y, float width, float height) where T : Component
    {
        c.RectOf().Place(anchor, x, y, width, height);
        return c;
    }

    /// <summary>Fills the parent, inset by margins.</summary>
    public static T Fill<T>(this T c, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Component
    {
        c.RectOf().Stretch(left, top, right, bottom);
        return c;
    }

    /// <summary>Sets a layout group's preferred size for this object.</summary>
    public static T Preferred<T>(this T c, float width, float height) where T : Component
    {
        var le = c.GetComponent<UiLayoutElement>() ?? c.GameObject.AddComponent<UiLayoutElement>();
        le.PreferredWidth = width;
        le.PreferredHeight = height;
        return c;
    }
}
