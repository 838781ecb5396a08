using System.Collections;

namespace CrumpleZone.Promo;

/// <summary>
/// The label that marks advertising on a screen. At creation it asks <see cref="ProbeUrl"/> once (off the main
/// thread, with a timeout) and hides when there is no answer, as no advert would come through then. The address is
/// a setting and empty by default: the label stays hidden and nothing is asked of the network. Only http and https
/// addresses are asked.
/// </summary>
public sealed class AdsLabel : Component
{
    public const long MaxAnswerBytes = 64 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The page asked (scene data; the screens take <see cref="PromoLinks.AdsLabelProbeUrl"/>).</summary>
    public string ProbeUrl { get; set; } = "";

    /// <summary>How long the page may take to answer.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>True while the page has not answered yet.</summary>
    public bool Probing { get; private set; }

    /// <summary>Why the label went, when it did.</summary>
    public string? Error { get; private set; }

    public override void Awake()
    {
        if (!SystemActions.IsWebAddress(ProbeUrl))
        {
            Error = ProbeUrl.Length == 0 ? "no address" : "not a web address";
            GameObject.SetActive(false);
            return;
        }
        Probing = true;
        StartCoroutine(Probe());
    }

    private IEnumerator Probe()
    {
        var probe = WebFetch.Get(ProbeUrl, MaxAnswerBytes, Timeout);
        yield return new WaitUntil(() => probe.IsCompleted);
        Probing = false;
        if (probe.Result.Ok) yield break;
        Error = probe.Result.Error;
        DebugLog.Log($"[AdsLabel].Probe() no answer: {Error}");
        GameObject.SetActive(false);
    }
}
