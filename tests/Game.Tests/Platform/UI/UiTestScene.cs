using System.Numerics;

namespace CrumpleZone.Tests.Platform.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Small helpers for UI tests: a fresh engine, the synthetic mouse and keyboard.</summary>
internal static class UiTestScene
{
    public static SyntheticInput Fresh(int width = 1280, int height = 720)
    {
        Engine.Reset();
        Screen.SetSize(width, height);
        return (SyntheticInput)Input.Backend;
    }

    /// <summary>Moves the mouse there, presses and releases the left button over three frames.</summary>
    public static void MouseClick(this SyntheticInput input, Vector2 at)
    {
        input.MousePosition = at;
        Engine.RunFrames(1);
        input.SetMouse(MouseButton.Left, true);
        Engine.RunFrames(1);
        input.SetMouse(MouseButton.Left, false);
        Engine.RunFrames(1);
    }

    public static void Tap(this SyntheticInput input, Key key)
    {
        input.SetKey(key, true);
        Engine.RunFrames(1);
        input.SetKey(key, false);
        Engine.RunFrames(1);
    }

    /// <summary>A plain colour button at a place on the canvas that counts its clicks.</summary>
    public static UiButton Button(UiParent parent, string name, float x, float y, float w = 300, float h = 100)
    {
        var b = Ui.Button(parent, name, name);
        b.At(UiAnchor.TopLeft, x, y, w, h);
        return b;
    }
}
