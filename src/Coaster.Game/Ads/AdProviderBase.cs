using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>Base of the ad providers the mediation asks in turn; each lives on its own child of "[ads]".</summary>
public class AdProviderBase : Behaviour
{
    public enum ADSUPPORTEX { VRMonoscopic = 100 }

#pragma warning disable IDE1006 // named as the framework's design names them
    protected bool hasAd;
    protected bool loadingAd;
    private float _volume = 1f;
    private bool restoreSound;
#pragma warning restore IDE1006
    private int _resumedAtFrame;

    public virtual void Init(Settings sett, bool rewardedGroup, Action<bool> callback) { }
    public virtual void CacheAd() { }
    public virtual void ShowAd() { }
    public virtual bool SupportsEx(ADSUPPORTEX supp) => false;
    public virtual bool IsLoadingAd() => loadingAd;
    public virtual bool HasAd() => hasAd;
    public virtual bool UseForStartAd() => true;
    public virtual bool IsAvailable() => true;
    public virtual string GetName() => "";

    public void Reward(int amount) => QvApi.Ads.RewardUser(amount);

    public void PauseSound()
    {
        _volume = AudioListener.volume;
        AudioListener.volume = 0f;
    }

    /// <summary>The volume comes back on the next frame, after the ad's own closing frame.</summary>
    public void ResumeSound()
    {
        restoreSound = true;
        _resumedAtFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (!restoreSound || Time.frameCount <= _resumedAtFrame) return;
        AudioListener.volume = _volume;
        restoreSound = false;
    }
}
