using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>
/// The cannon. While a level is in play and the finger is held it fires a burst of 2 to 5 bullets
/// every 0.1 s; every bullet appears at launch point 0 and takes the direction of a random launch
/// point, turned by up to 30 degrees either way. The launch points are the cannon's children.
/// </summary>
public sealed class BatteryControl : Component
{
    public List<GameObject> lauchTran = new();
    public GameObject? bulletParent;
    public Template? bulletPrefab;

    /// <summary>Time held since the last burst; starts full so the first touch fires at once.</summary>
    public float lauchTimer = Config.fireTimer;
    public Vector2 vPos2;
    public Vector3 vRot3;
    public float offsetRotZ;

    private GameRoot? gameRoot;
    private SkinsManager? skinsManager;
    private AudioManager? audioManager;
    private PhonePluginHelper? phonePluginHelper;

    protected override void Awake()
    {
        foreach (var child in GameObject.Children) lauchTran.Add(child);
        bulletParent = Find("bulletParent");
    }

    protected override void Start()
    {
        gameRoot = GameRoot.Instance;
        skinsManager = SkinsManager.Instance;
        audioManager = AudioManager.Instance;
        phonePluginHelper = PhonePluginHelper.Instance;
    }

    protected override void Update()
    {
        if (gameRoot == null || !gameRoot.GetIsPlaying()) return;
        bool pouring = PourInput.Held(World);
        if (pouring)
        {
            lauchTimer += Time.DeltaTime;
            if (lauchTimer >= Config.fireTimer)
            {
                if (!gameRoot.GetIsFirstLauch())
                {
                    gameRoot.SetIsFirstLauch(true);
                    Invoke(HideTip, 1.0f);
                }
                gameRoot.SetIsMouseDown(true);
                CreateBullet();
                // Not reduced by the period: at most one burst a frame, the excess is dropped.
                lauchTimer = 0;
            }
        }
        if (!pouring && gameRoot.GetIsMouseDown()) gameRoot.SetIsMouseDown(false);
    }

    private void HideTip()
    {
        var tip = bulletParent?.Parent?.Find("tipImg");
        tip?.SetActive(false);
    }

    /// <summary>One burst: the sound, a vibration request, then 2 to 5 bullets from launch point 0.</summary>
    public void CreateBullet()
    {
        if (lauchTran.Count == 0) return;
        audioManager?.PlayAudioEffect("Lauching");
        phonePluginHelper?.OnVibrate(80, -1, 0);
        int count = Random.Range(2, 5);
        for (int i = 0; i < count; i++)
        {
            bulletPrefab = GetSkinObj();
            if (bulletPrefab == null) return;
            var bullet = Instantiate(bulletPrefab);
            bullet.Name = "bullet";
            int k = Random.Range(0, GameObject.ChildCount - 1);
            var spawn = lauchTran[0].Position;
            vPos2 = new Vector2(spawn.X, spawn.Y);
            bullet.Position = new Vector3(vPos2.X, vPos2.Y, 0);
            bullet.EulerAngles = lauchTran[k].EulerAngles;
            offsetRotZ = Random.Range(0f, 30f);
            if (Random.Range(0, 1) == 0) offsetRotZ = -offsetRotZ;
            vRot3 = bullet.EulerAngles + new Vector3(0, 0, offsetRotZ);
            bullet.EulerAngles = vRot3;
            bullet.SetParent(bulletParent, true);
        }
    }

    /// <summary>Skin 0, or with another skin in use, that skin or skin 0 with even odds.</summary>
    private Template? GetSkinObj()
    {
        if (skinsManager == null) return null;
        int used = skinsManager.GetUsedSkinIndex();
        if (used == 0) return skinsManager.GetSkinObj(0);
        return Random.Range(0, 1) == 0 ? skinsManager.GetSkinObj(0) : skinsManager.GetSkinObj(used);
    }
}
