namespace CrumpleZone.UI;

/// <summary>
/// A development aid: when the space key goes down, the frame is saved as "screenshot" + the time (to the
/// millisecond) + ".png" in the data folder's <see cref="Folder"/>. Headless runs draw nothing and save nothing.
/// </summary>
public sealed class Screenshot : Component
{
    public const string Folder = "screenshots";

    /// <summary>The file name of the last capture asked for.</summary>
    public string? LastName { get; private set; }

    public override void Update()
    {
        if (!Input.GetKeyDown(Key.Space)) return;
        var name = "screenshot" + WallClock.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        LastName = name;
        ScreenCapture.Request(Folder, name);
    }
}
