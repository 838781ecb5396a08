namespace CrumpleZone.UI;

/// <summary>
/// Pieces of the game's own look shared by its screens: popup cards, the crash-test target emblem, yellow and black
/// warning stripes, section headings. Built from the toolkit's elements in <see cref="UiTheme.Current"/> colours.
/// </summary>
public static class GameLook
{
    private static Texture? _stripes;

    /// <summary>Crash-test yellow.</summary>
    public static readonly Color HazardYellow = new(255, 196, 22);
    public static readonly Color HazardBlack = new(24, 24, 28);

    /// <summary>A popup's card: a light panel with rounded corners, a soft shadow and a thin warning stripe along its top.</summary>
    public static UiImage PopupCard(UiParent parent, string name, float width, float height)
    {
        var t = UiTheme.Current;
        var card = Ui.Image(parent, name, t.PanelLight, t.PanelRadius).At(UiAnchor.Center, 0, 0, width, height);
        card.ShadowOffset = new Vector2(0, 14);
        card.ShadowColor = new Color(0, 0, 0, 150);
        card.BorderThickness = 2;
        card.BorderColor = new Color(255, 255, 255, 34);
        var stripe = Stripes(card, "TopStripe");
        stripe.At(UiAnchor.StretchTop, 0, 0, -2 * t.PanelRadius, 12);
        stripe.RaycastTarget = false;
        return card;
    }

    /// <summary>A band of diagonal yellow and black warning stripes.</summary>
    public static UiImage Stripes(UiParent parent, string name)
    {
        var img = Ui.Sprite(parent, name, StripeTexture, preserveAspect: false);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// The crash-test target: a disc in four quarters, yellow and black, inside a white ring. Returned is its root;
    /// the quarters sit in a child "Quarters" that may be spun.
    /// </summary>
    public static UiRect CrashTarget(UiParent parent, string name, float size)
    {
        var root = Ui.Create(name, parent);
        root.SizeDelta = new Vector2(size, size);
        var ring = Ui.Image(root, "Ring", Color.White);
        ring.Fill();
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        var quarters = Ui.Create("Quarters", root);
        quarters.Stretch(size * 0.06f, size * 0.06f, size * 0.06f, size * 0.06f);
        var black = Ui.Image(quarters, "Black", HazardBlack);
        black.Fill();
        black.FillMethod = FillMethod.Radial360;
        black.RaycastTarget = false;
        foreach (var (q, origin) in new[] { ("YellowA", FillOrigin.Top), ("YellowB", FillOrigin.Bottom) })
        {
            var y = Ui.Image(quarters, q, HazardYellow);
            y.Fill();
            y.FillMethod = FillMethod.Radial360;
            y.FillOrigin = origin;
            y.FillAmount = 0.25f;
            y.RaycastTarget = false;
        }
        return root;
    }

    /// <summary>The mark of an offer paid for with a rewarded break: a white play sign on a round dark badge.</summary>
    public static UiRect PlayBadge(UiParent parent, string name, float size)
    {
        var disc = Ui.Image(parent, name, new Color(10, 12, 18, 170), size / 2f);
        disc.RaycastTarget = false;
        disc.Rect.SizeDelta = new Vector2(size, size);
        var sign = Ui.Text(disc, "Play", "\u25B6", size * 0.5f, Color.White, bold: true, shadow: false);
        sign.RaycastTarget = false;
        sign.Fill(size * 0.08f, 0, 0, 0);
        return disc.Rect;
    }

    /// <summary>The warning stripe pattern, 256x16 pixels, repeating along its width.</summary>
    public static Texture StripeTexture => _stripes ??= MakeStripes();

    private static Texture MakeStripes()
    {
        const int w = 256, h = 16, period = 32;
        var px = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Four samples across the edge for a softer diagonal.
                float k = 0;
                for (var s = 0; s < 4; s++)
                {
                    var p = (x + y + s * 0.25f) % period;
                    k += p < period / 2f ? 1 : 0;
                }
                px[y * w + x] = Color.Lerp(HazardBlack, HazardYellow, k / 4f);
            }
        }
        return new Texture("HazardStripes", w, h, px);
    }
}
