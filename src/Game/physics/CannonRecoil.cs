using System.Numerics;
using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// Where there is no phone to vibrate, the cannon kicks back a little at every vibration request
/// instead: a short recoil against its firing direction and a squash, easing back at once.
/// </summary>
public sealed class CannonRecoil : Component
{
    public float distance = 7f;
    public float squash = 0.06f;
    public float duration = 0.12f;

    private DesktopHostBridge? bridge;
    private Vector3 basePosition;
    private Vector3 baseScale;
    private float age = float.MaxValue;

    protected override void Start()
    {
        basePosition = GameObject.LocalPosition;
        baseScale = GameObject.LocalScale;
        bridge = PhonePluginHelper.Instance?.Bridge as DesktopHostBridge;
        if (bridge != null) bridge.Vibrated += OnVibrated;
    }

    protected override void OnDestroy()
    {
        if (bridge != null) bridge.Vibrated -= OnVibrated;
    }

    private void OnVibrated(int milliseconds) => age = 0;

    protected override void Update()
    {
        if (age >= duration) return;
        age += Time.DeltaTime;
        float t = MathF.Min(1, age / duration);
        float kick = (1 - t) * (1 - t);
        var back = -GameObject.Up * distance * kick;
        var parentScale = GameObject.Parent?.LossyScale ?? Vector3.One;
        GameObject.LocalPosition = basePosition + new Vector3(back.X / parentScale.X, back.Y / parentScale.Y, 0);
        GameObject.LocalScale = new Vector3(baseScale.X * (1 + squash * kick), baseScale.Y * (1 - squash * kick), baseScale.Z);
    }
}
