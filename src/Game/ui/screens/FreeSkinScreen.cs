using JellyRain.Engine.Tweening;

namespace JellyRain.Game;

/// <summary>The free skin panel: one locked skin offered in front of a spinning light.</summary>
internal sealed class FreeSkinScreen(ScreenKit kit)
{
    private Tween? lightRotTweener;

    private const string OfferSound = "FreeSkin", SkinSound = "SkinUnlock";

    /// <summary>Skin n's name is the text "skins.name" followed by n.</summary>
    private const string SkinNamePrefix = "skins.name";

    private UIWidgets w => kit.w;

    public void Wire()
    {
        w.freeUnlockBtn.OnClick.AddListener(FreeUnlockBtn_OnClick);
        w.freeNoThanksBtn.OnClick.AddListener(FreeNoThanksBtn_OnClick);
    }

    /// <summary>Shows the offered skin; the light's one spin is made on the first offer and restarted on every later one.</summary>
    public void SetFreeSkinIcon(int count)
    {
        if (lightRotTweener != null) lightRotTweener.Restart();
        else lightRotTweener = kit.Spin(w.lightTran);
        string path = count >= 0 && count < kit.SkinShowPath.Length ? kit.SkinShowPath[count] : kit.SkinShowPath[0];
        kit.Log.Trace(path);
        w.freeSkinIcon.Sprite = kit.LoadSprite(path);
        // The offered skin's name on the card, in the player's language.
        if (w.freeSkinName != null) w.freeSkinName.Key = SkinNamePrefix + Math.Clamp(count, 0, kit.SkinShowPath.Length - 1);
    }

    /// <summary>No-thanks waits 3 s before it shows, so the offer is seen first.</summary>
    public void ShowFreeSkinPanelBtn()
    {
        kit.audioManager?.PlayAudioEffect(OfferSound);
        w.freeNoThanksBtn.GameObject.SetActive(false);
        kit.AfterThreeSeconds(() => w.freeNoThanksBtn.GameObject.SetActive(true));
    }

    public void SetFreeUnlockBtnIsClick(bool isOn) => w.freeUnlockBtn.Interactable = isOn;

    public void FreeUnlockBtn_OnClick()
    {
        kit.Log.Trace("FreeUnlockBtn_OnClick");
        kit.Click();
        SetFreeUnlockBtnIsClick(false);
        kit.freeSkinManager.UnlockFreeSkin();
        kit.audioManager?.PlayAudioEffect(SkinSound);
        kit.UI.SetFreeSkinRewardPanelActive(false);
        kit.levelManager.SkipLevel(kit.levelManager.GetNowLevel());
        kit.UI.SetPlayInterfacePanelActive(true);
    }

    public void FreeNoThanksBtn_OnClick()
    {
        kit.Log.Trace("FreeNoThanksBtn_OnClick");
        kit.Click();
        kit.UI.SetFreeSkinRewardPanelActive(false);
        kit.levelManager.SkipLevel(kit.levelManager.GetNowLevel());
        kit.UI.SetPlayInterfacePanelActive(true);
    }
}
