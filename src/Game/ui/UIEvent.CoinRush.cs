using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>The coin rush panel: its backdrop while coins fall, then its result look with the triple and no-thanks buttons.</summary>
public sealed partial class UIEvent
{
    public void SetCoinRushPanelActive(bool isOn) => coinRushPanel.SetActive(isOn);

    /// <summary>0: the backdrop of the running coin rush; 1: the result look, no-thanks shown 3 s later.</summary>
    public void SetCoinRushBg(int bgStyle)
    {
        coinRushBg1.SetActive(bgStyle == 0);
        coinRushBg2.SetActive(bgStyle == 1);
        if (bgStyle != 1) return;
        coinNoThanksBtn.GameObject.SetActive(false);
        // One spin at a time: a spin left over from an abandoned coin rush would double the speed.
        rotTweener3?.Kill();
        rotTweener3 = Spin(lightImg);
        ShowCoinRushResult(false);
        AfterThreeSeconds(() => coinNoThanksBtn.GameObject.SetActive(true));
    }

    public void SetCoinTripleBtnIsClick(bool isOn) => coinTripleBtn.Interactable = isOn;

    private void CoinTripleBtn_OnClick()
    {
        Click();
        coinTripleBtn.Interactable = false;
        goldManager.AddGold(2 * coinRushManager.GetRewardCoinCount());
        ShowCoinRushResult(true);
    }

    private void CoinNoThanksBtn_OnClick()
    {
        Click();
        if (rotTweener3 != null)
        {
            rotTweener3.Pause();
            rotTweener3.Kill();
        }
        SetCoinRushPanelActive(false);
        levelManager.SkipLevel(levelManager.GetNowLevel());
    }

    public void SetIsLoadRewardAds(bool isOn) => isLoadRewardAds = isOn;

    /// <summary>Whether a rewarded advertisement was reported loaded; nothing in the game asks.</summary>
    public bool GetIsLoadRewardAds() => isLoadRewardAds;

    /// <summary>
    /// The player goes home in the middle of a coin rush. The coin rush ends for good: the coins
    /// already fired are paid, the panel goes, and the play scene is built again as a normal level,
    /// so the next level started from the menus can be won.
    /// </summary>
    private void LeaveCoinRush()
    {
        var counter = FindCoinRushCounter();
        if (counter == null || !counter.IsComplete) PayFiredCoins();
        // A completed weighing pays its unpaid coins itself when the level goes away.
        gameRoot.SetIsCoinRush(false);
        rotTweener3?.Kill();
        SetCoinRushPanelActive(false);
        gameRoot.Init();
    }

    private CoinRushCount? FindCoinRushCounter()
    {
        foreach (var obj in World.AllObjects())
        {
            var counter = obj.GetComponent<CoinRushCount>();
            if (counter != null && !counter.IsDestroyed) return counter;
        }
        return null;
    }

    /// <summary>Pays every coin still in play and removes it at once, so that nothing can pay it again.</summary>
    private void PayFiredCoins()
    {
        var coins = Find("bulletParent");
        if (coins == null) return;
        int gold = 0;
        foreach (var coin in coins.Children.ToArray())
        {
            if (coin.Tag != CoinRushCount.CoinTag || !coin.ActiveSelf) continue;
            gold += CoinBatteryControl.CoinValue;
            World.DestroyImmediate(coin);
        }
        if (gold > 0) goldManager.AddGold(gold);
    }
}
