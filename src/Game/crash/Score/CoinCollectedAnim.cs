using CrumpleZone.UI;

namespace CrumpleZone.Crash.Score;

/// <summary>
/// A coin pick-up animation that pays when it ends: enabling it plays "CoinCollected" on its animator; the end of
/// that animation pays <see cref="GameConstants.CoinCollectedReward"/> and switches it off again. An animator without
/// that state gets a short spin-and-pop of the object.
/// </summary>
public sealed class CoinCollectedAnim : Component
{
    public const string StateName = "CoinCollected";

    private UiAnimator? _animator;
    private bool _lookedUp;

    public override void OnEnable()
    {
        if (!_lookedUp)
        {
            _lookedUp = true;
            _animator = GetComponent<UiAnimator>() ?? GameObject.AddComponent<UiAnimator>();
            if (!_animator.HasState(StateName))
            {
                _animator.AddState(StateName, a => Tween.Sequence()
                    .Append(Transform.TweenScale(new Vector3(1.3f, 1.3f, 1), 0.25f).From(new Vector3(0.4f, 0.4f, 1)).SetEase(Ease.OutBack))
                    .Append(Transform.TweenScale(new Vector3(0.2f, 0.2f, 1), 0.35f).SetEase(Ease.InBack)));
            }
        }
        _animator!.Play(StateName, AnimFinished);
    }

    /// <summary>The end of the animation: the reward is paid and the object switched off.</summary>
    public void AnimFinished()
    {
        GameData.Money += GameConstants.CoinCollectedReward;
        TopBar.UpdateTopBar();
        GameObject.SetActive(false);
    }
}
