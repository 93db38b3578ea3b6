using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>The free skin panel: one locked skin offered in front of a spinning light.</summary>
public sealed partial class UIEvent
{
    /// <summary>Shows the offered skin; the light's one spin is made on the first offer and restarted on every later one.</summary>
    public void SetFreeSkinIcon(int count)
    {
        if (lightRotTweener != null) lightRotTweener.Restart();
        else lightRotTweener = Spin(lightTran);
        string path = count >= 0 && count < SkinShowPath.Length ? SkinShowPath[count] : SkinShowPath[0];
        Log.Info(path);
        freeSkinIcon.Sprite = LoadSprite(path);
    }

    /// <summary>No-thanks waits 3 s before it shows, so the offer is seen first.</summary>
    public void ShowFreeSkinPanelBtn()
    {
        freeNoThanksBtn.GameObject.SetActive(false);
        AfterThreeSeconds(() => freeNoThanksBtn.GameObject.SetActive(true));
    }

    public void SetFreeUnlockBtnIsClick(bool isOn) => freeUnlockBtn.Interactable = isOn;

    public void FreeUnlockBtn_OnClick()
    {
        Log.Info("FreeUnlockBtn_OnClick");
        Click();
        SetFreeUnlockBtnIsClick(false);
        freeSkinManager.UnlockFreeSkin();
        SetFreeSkinRewardPanelActive(false);
        levelManager.SkipLevel(levelManager.GetNowLevel());
        SetPlayInterfacePanelActive(true);
    }

    public void FreeNoThanksBtn_OnClick()
    {
        Log.Info("FreeNoThanksBtn_OnClick");
        Click();
        SetFreeSkinRewardPanelActive(false);
        levelManager.SkipLevel(levelManager.GetNowLevel());
        SetPlayInterfacePanelActive(true);
    }
}
