using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Tweening;

namespace JellyRain.Game;

/// <summary>
/// The coin cannon of a coin rush level: while the finger is held it fires one coin every 0.1 s
/// from its first child, until coins worth the reward are out. It ignores the game-state flags.
/// </summary>
public sealed class CoinBatteryControl : Component
{
    public const float CoinVelocity = 200f;
    public const int CoinValue = 5;

    public GameObject? lauchTran;
    public GameObject? bulletParent;
    public Template? bulletPrefab;

    /// <summary>Gold value of the coins fired so far.</summary>
    public int coinBulletCount;

    /// <summary>Time held since the last coin; starts full so the first touch fires at once.</summary>
    public float lauchTimer = Config.fireTimer;
    public Vector2 vPos2;
    public Vector3 vRot3;
    public float offsetRotZ;
    private CoinRushManager? coinRushManager;

    protected override void Awake()
    {
        lauchTran = GameObject.ChildCount > 0 ? GameObject.GetChild(0) : null;
        bulletParent = Find("bulletParent");
    }

    protected override void Start()
    {
        coinRushManager = CoinRushManager.Instance;
        bulletPrefab = coinRushManager?.GetCoinObj();
    }

    /// <summary>Whether every coin of the reward has been fired.</summary>
    public bool IsAllFired() => coinRushManager != null && coinBulletCount >= coinRushManager.GetRewardCoinCount();

    protected override void Update()
    {
        if (coinRushManager == null || IsAllFired()) return;
        if (!PourInput.Held(World)) return;
        lauchTimer += Time.DeltaTime;
        if (lauchTimer >= Config.fireTimer)
        {
            CreateBullet();
            lauchTimer = 0;
        }
    }

    private void HideTip() => bulletParent?.Parent?.Find("tipImg")?.SetActive(false);

    private void CreateBullet()
    {
        if (bulletPrefab == null || lauchTran == null) return;
        // The hold hint of the play scene goes as it does for the candy cannon, a second after the first shot.
        if (coinBulletCount == 0) Invoke(HideTip, 1.0f);
        var coin = Instantiate(bulletPrefab);
        coin.Name = "coinBullet";
        var spawn = lauchTran.Position;
        vPos2 = new Vector2(spawn.X, spawn.Y);
        coin.Position = new Vector3(vPos2.X, vPos2.Y, 0);
        coin.EulerAngles = lauchTran.EulerAngles;
        offsetRotZ = Random.Range(0f, 15f);
        if (Random.Range(0, 1) == 0) offsetRotZ = -offsetRotZ;
        vRot3 = coin.EulerAngles + new Vector3(0, 0, offsetRotZ);
        coin.EulerAngles = vRot3;
        coin.SetParent(bulletParent, true);
        coin.LocalScale = Vector3.Zero;
        Tweens.Scale(coin, Vector3.One, 0.05f).SetEase(Ease.OutQuad);
        var body = coin.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            var up = coin.Up;
            body.Velocity = new Vector2(up.X, up.Y) * CoinVelocity;
        }
        coinBulletCount += CoinValue;
    }
}
