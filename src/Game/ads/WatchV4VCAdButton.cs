using Engine;
using Engine.Sequences;

namespace Game.Ads;

/// <summary>
/// Offers a rewarded video through its view while the ads service has one loaded. While enabled it
/// asks every <see cref="V4VC_CHECK_DELAY"/> seconds of real time (so it works under a frozen lose
/// panel) and listens to its view's press and to the end of a rewarded video; disabling stops all
/// three and enabling again starts them afresh. The gems of a video are paid by the ads service,
/// once, whichever button started it: a button only refreshes its look when a reward comes in.
/// </summary>
public sealed class WatchV4VCAdButton : Component
{
    public const float V4VC_CHECK_DELAY = 0.5f;

    public IWatchAdButton? watchAdButton;

    private SequenceHandle _check;

    private static bool RewarededAdLoaded => AdsController.instance?.RewarededAdLoaded ?? false;

    protected override void OnEnabled()
    {
        AdsController.OnRewardedAdWatched.Register(OnRewardEarned);
        watchAdButton?.OnButtonPressed.Register(ShowV4VCAd);
        StopCheck();
        _check = StartSequence(CheckForAdAvability());
    }

    protected override void OnDisabled()
    {
        AdsController.OnRewardedAdWatched.Unregister(OnRewardEarned);
        watchAdButton?.OnButtonPressed.Unregister(ShowV4VCAd);
        StopCheck();
    }

    public IEnumerator<Wait> CheckForAdAvability()
    {
        while (true)
        {
            UpdatePanelView(RewarededAdLoaded);
            yield return Wait.ForRealSeconds(V4VC_CHECK_DELAY);
        }
    }

    public void UpdatePanelView(bool rewarededAdLoaded) => watchAdButton?.UpdateVisible(rewarededAdLoaded);

    public void ShowV4VCAd()
    {
        var ads = AdsController.instance;
        if (ads is not null && ads.RewarededAdLoaded)
            ads.ShowRewardedAd();
        // the video just taken is no longer loaded; the next check shows the following one
        UpdatePanelView(RewarededAdLoaded);
    }

    public void OnRewardEarned() => UpdatePanelView(RewarededAdLoaded);

    // disabling the component alone leaves its sequences running, so the check is stopped by hand
    private void StopCheck()
    {
        if (!_check.IsNone)
            StopSequence(_check);
        _check = SequenceHandle.None;
    }
}
