using System.Globalization;
using JellyRain.Engine.Tweening;

namespace JellyRain.Game;

/// <summary>The coin rush panel: its backdrop while coins fall, then its result look with the triple and no-thanks buttons.</summary>
internal sealed class CoinRushScreen(ScreenKit kit)
{
    private Tween? rotTweener3;
    private bool isLoadRewardAds;

    private UIWidgets w => kit.w;

    public void Wire()
    {
        w.coinTripleBtn.OnClick.AddListener(CoinTripleBtn_OnClick);
        w.coinNoThanksBtn.OnClick.AddListener(CoinNoThanksBtn_OnClick);
    }

    /// <summary>0: the backdrop of the running coin rush; 1: the result look, no-thanks shown 3 s later.</summary>
    public void SetCoinRushBg(int bgStyle)
    {
        w.coinRushBg1.SetActive(bgStyle == 0);
        w.coinRushBg2.SetActive(bgStyle == 1);
        if (bgStyle != 1) return;
        // The result card stands where the scale's stand is: the stand steps out of its way.
        if (kit.UI.World.Find("weighingMachine") is { } machine)
            foreach (var part in new[] { "stand", "foot" }) machine.Find(part)?.SetActive(false);
        w.coinNoThanksBtn.GameObject.SetActive(false);
        // One spin at a time: a spin left over from an abandoned coin rush would double the speed.
        rotTweener3?.Kill();
        rotTweener3 = kit.Spin(w.lightImg);
        ShowCoinRushResult(false);
        kit.AfterThreeSeconds(() => w.coinNoThanksBtn.GameObject.SetActive(true));
    }

    public void SetCoinTripleBtnIsClick(bool isOn) => w.coinTripleBtn.Interactable = isOn;

    private void CoinTripleBtn_OnClick()
    {
        kit.Click();
        w.coinTripleBtn.Interactable = false;
        kit.goldManager.AddGold(2 * kit.coinRushManager.GetRewardCoinCount());
        ShowCoinRushResult(true);
    }

    private void CoinNoThanksBtn_OnClick()
    {
        kit.Click();
        if (rotTweener3 != null)
        {
            rotTweener3.Pause();
            rotTweener3.Kill();
        }
        kit.UI.SetCoinRushPanelActive(false);
        kit.levelManager.SkipLevel(kit.levelManager.GetNowLevel());
    }

    public void SetIsLoadRewardAds(bool isOn) => isLoadRewardAds = isOn;

    public bool GetIsLoadRewardAds() => isLoadRewardAds;

    /// <summary>
    /// The player goes home in the middle of a coin rush. The coin rush ends for good: the coins
    /// already fired are paid, the panel goes, and the play scene is built again as a normal level,
    /// so the next level started from the menus can be won.
    /// </summary>
    public void LeaveCoinRush()
    {
        var counter = FindCoinRushCounter();
        if (counter == null || !counter.IsComplete) PayFiredCoins();
        // A completed weighing pays its unpaid coins itself when the level goes away.
        kit.gameRoot.SetIsCoinRush(false);
        rotTweener3?.Kill();
        kit.UI.SetCoinRushPanelActive(false);
        kit.gameRoot.Init();
    }

    private CoinRushCount? FindCoinRushCounter()
    {
        foreach (var obj in kit.World.AllObjects())
        {
            var counter = obj.GetComponent<CoinRushCount>();
            if (counter != null && !counter.IsDestroyed) return counter;
        }
        return null;
    }

    /// <summary>Pays every coin still in play and removes it at once, so that nothing can pay it again.</summary>
    private void PayFiredCoins()
    {
        var coins = kit.World.Find("bulletParent");
        if (coins == null) return;
        int gold = 0;
        foreach (var coin in coins.Children.ToArray())
        {
            if (coin.Tag != CoinRushCount.CoinTag || !coin.ActiveSelf) continue;
            gold += CoinBatteryControl.CoinValue;
            kit.World.DestroyImmediate(coin);
        }
        if (gold > 0) kit.goldManager.AddGold(gold);
    }

    /// <summary>The coin rush result says what was won and what the triple button makes of it.</summary>
    private void ShowCoinRushResult(bool tripled)
    {
        int reward = kit.coinRushManager.GetRewardCoinCount();
        w.coinResultText.Key = tripled ? "coinRush.tripled" : "coinRush.won";
        w.coinResultText.Value = (tripled ? 3 * reward : reward).ToString(CultureInfo.InvariantCulture);
        w.coinTripleLabel.Key = "coinRush.tripleFor";
        w.coinTripleLabel.Value = (3 * reward).ToString(CultureInfo.InvariantCulture);
    }
}
