using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Tweening;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The weighing machine's counter: shows the gold value of the coins inside its trigger area. When
/// it reaches the reward the barrier opens, the machine glides to the weighing centre, the coin rush
/// ends and every coin flies to the gold icon, paying 5 gold as it lands.
/// The weighing also completes once every coin is out and the coins have come to rest, or a while
/// after the last coin, so a coin that bounced away cannot hold the coin rush up for good; every
/// fired coin is paid either way, and coins still unpaid when the level goes away are paid then.
/// </summary>
public sealed class CoinRushCount : Component
{
    public const string CoinTag = "coinSkin";

    public int coinCount;
    public GameObject? bulletParent;
    public GameObject? barrier;
    public GameObject? weighingMachine;
    public GameObject? gameCanvas;
    public GameObject? goldIcon;
    public GameObject? weightingCenter;
    public Text? coinCountText;

    /// <summary>Coins slower than this (units per second) count as resting.</summary>
    public float restSpeed = 25f;

    /// <summary>How long every coin must rest, once all are out, before the weighing completes anyway.</summary>
    public float restTime = 1.0f;

    /// <summary>The longest wait after the last coin before the weighing completes anyway.</summary>
    public float maxWaitAfterLastCoin = 6f;

    private GoldManager? goldManager;
    private CoinRushManager? coinRushManager;
    private bool isComplete;
    private float stillTimer;
    private float waitTimer;
    private readonly List<GameObject> owedCoins = new();
    private Vector3 lastMachinePosition;
    private readonly HashSet<GameObject> paidCoins = new();

    /// <summary>Whether the weighing has completed (the barrier is open and the coins are owed).</summary>
    public bool IsComplete => isComplete;

    protected override void Awake()
    {
        coinCount = 0;
        bulletParent = Find("bulletParent");
        barrier = Find("barrier");
        weighingMachine = Find("weighingMachine");
        gameCanvas = Find("Game_Canvas");
        goldIcon = gameCanvas?.Find("goldIcon");
        weightingCenter = gameCanvas?.Find("weightingCenter");
        coinCountText = Find("coinCountText")?.GetComponent<Text>();
        ShowCount();
    }

    protected override void Start()
    {
        goldManager = GoldManager.Instance;
        coinRushManager = CoinRushManager.Instance;
    }

    private void ShowCount()
    {
        if (coinCountText != null) coinCountText.Value = coinCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool IsCoin(Collider2D collider) => BulletTag.BodyObject(collider).Tag == CoinTag;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsCoin(other)) return;
        coinCount += CoinBatteryControl.CoinValue;
        AudioManager.Instance?.PlayAudioEffect("CoinLand");
        ShowCount();
        coinRushManager ??= CoinRushManager.Instance;
        if (coinRushManager != null && coinCount == coinRushManager.GetRewardCoinCount()) CoinDownComplete();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!IsCoin(other)) return;
        // Out of the machine: it collides with nothing and falls no more; it drifts on.
        other.Enabled = false;
        var body = other.AttachedRigidbody;
        if (body != null) body.GravityScale = 0;
        coinCount -= CoinBatteryControl.CoinValue;
        // Once weighed, the scale keeps showing what it weighed while the coins fly off to the gold.
        if (!isComplete) ShowCount();
    }

    protected override void Update()
    {
        if (isComplete || coinRushManager == null || bulletParent == null) return;
        int reward = coinRushManager.GetRewardCoinCount();
        if (reward <= 0) return;
        int fired = 0;
        bool moving = false;
        foreach (var coin in bulletParent.Children)
        {
            if (coin.Tag != CoinTag) continue;
            fired += CoinBatteryControl.CoinValue;
            var collider = coin.GetComponent<Collider2D>();
            var body = coin.GetComponent<Rigidbody2D>();
            if (collider != null && collider.Enabled && body != null && body.Velocity.LengthSquared() > restSpeed * restSpeed) moving = true;
        }
        if (fired < reward)
        {
            stillTimer = 0;
            waitTimer = 0;
            return;
        }
        waitTimer += Time.DeltaTime;
        stillTimer = moving ? 0 : stillTimer + Time.DeltaTime;
        if (stillTimer >= restTime || waitTimer >= maxWaitAfterLastCoin) CoinDownComplete();
    }

    private void CoinDownComplete()
    {
        if (isComplete) return;
        isComplete = true;
        if (bulletParent != null)
        {
            foreach (var coin in bulletParent.Children)
            {
                if (coin.Tag == CoinTag) owedCoins.Add(coin);
            }
        }
        barrier?.SetActive(false);
        FoldHopper();
        if (weighingMachine == null || weightingCenter == null)
        {
            AfterGlide();
            return;
        }
        lastMachinePosition = weighingMachine.Position;
        Tweens.Move(weighingMachine, weightingCenter.Position, 0.5f)
            .SetEase(Ease.OutQuad)
            .OnUpdate(CarryCoins)
            .OnComplete(AfterGlide);
    }

    /// <summary>
    /// The hopper's arms are only there to guide the coins in: once weighed they fade away as the
    /// machine glides up, so they never cross the level's planks.
    /// </summary>
    private void FoldHopper()
    {
        if (weighingMachine == null) return;
        foreach (var name in new[] { "hopperL", "hopperR" })
        {
            var arm = weighingMachine.Find(name);
            if (arm == null) continue;
            foreach (var collider in arm.GetComponents<Collider2D>()) collider.Enabled = false;
            var image = arm.GetComponent<Image>();
            if (image == null)
            {
                arm.SetActive(false);
                continue;
            }
            var colour = image.Color;
            Tweens.Float(colour.A, 0, 0.3f, a => image.Color = colour with { A = a })
                .SetEase(Ease.Linear)
                .OnComplete(() => arm.SetActive(false));
        }
    }

    /// <summary>The coins in the machine ride along with it as it glides, so the pile keeps its shape.</summary>
    private void CarryCoins()
    {
        if (weighingMachine == null) return;
        var now = weighingMachine.Position;
        var step = now - lastMachinePosition;
        lastMachinePosition = now;
        if (step == Vector3.Zero) return;
        foreach (var coin in owedCoins)
        {
            if (coin.IsDestroyed || coin.GetComponent<Collider2D>() is not { Enabled: true }) continue;
            coin.Position += step;
        }
    }

    private void AfterGlide()
    {
        coinRushManager ??= CoinRushManager.Instance;
        coinRushManager?.EndCoinRush();
        Invoke(CoinAnim, 1f);
    }

    private void CoinAnim()
    {
        if (bulletParent == null || goldIcon == null) return;
        var target = goldIcon.Position;
        AudioManager.Instance?.PlayAudioEffect("CoinTally");
        for (int i = bulletParent.ChildCount - 1; i >= 0; i--)
        {
            var coin = bulletParent.GetChild(i);
            Tweens.Move(coin, target, 1f)
                .SetDelay(i * 0.1f)
                .SetEase(Ease.OutQuad)
                .OnStart(() => Release(coin))
                .OnComplete(() =>
                {
                    coin.SetActive(false);
                    Pay(coin);
                });
        }
    }

    /// <summary>A flying coin no longer takes part in the physics.</summary>
    private static void Release(GameObject coin)
    {
        var body = coin.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.GravityScale = 0;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
        }
        var collider = coin.GetComponent<Collider2D>();
        if (collider != null) collider.Enabled = false;
    }

    private void Pay(GameObject coin)
    {
        if (!paidCoins.Add(coin)) return;
        goldManager ??= GoldManager.Instance;
        goldManager?.AddGold(CoinBatteryControl.CoinValue);
    }

    protected override void OnDestroy()
    {
        // Leaving while coins are still on their way: the player keeps every coin's gold.
        if (!isComplete) return;
        int unpaid = owedCoins.Count(c => !paidCoins.Contains(c));
        foreach (var coin in owedCoins) paidCoins.Add(coin);
        if (unpaid == 0) return;
        goldManager ??= GoldManager.Instance;
        goldManager?.AddGold(unpaid * CoinBatteryControl.CoinValue);
    }
}
