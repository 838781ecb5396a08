namespace CrumpleZone.UI;

/// <summary>
/// Presses a control in: pointer down tweens its scale to <see cref="ScaleChange"/> in a quarter of a second, pointer
/// up back to (1, 1, 1), or to the scale it was created with when <see cref="UseOriginal111Scale"/> is off. The tweens
/// run in real time, so the controls of a paused game's panels answer too.
/// </summary>
public sealed class ChangeScaleOnPointerDown : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float duration = 0.25f;

    public Vector3 ScaleChange { get; set; } = new(0.9f, 0.9f, 0.9f);
    public bool UseOriginal111Scale { get; set; } = true;
    public Vector3 originalScale { get; private set; } = Vector3.One;

    public override void Awake() => originalScale = Transform.LocalScale;

    public void OnPointerDown(PointerEventData e) => To(ScaleChange);

    public void OnPointerUp(PointerEventData e) => To(UseOriginal111Scale ? Vector3.One : originalScale);

    private void To(Vector3 scale)
    {
        Tween.Kill(Transform, "scale");
        Transform.TweenScale(scale, duration).SetUpdate(true);
    }
}
