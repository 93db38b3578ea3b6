namespace JellyRain.Game;

/// <summary>The one sound every button of the interface makes when it is pressed.</summary>
internal static class ButtonSound
{
    public const string Click = "Btn_OnClick";

    /// <summary>Plays the click through the scene's audio manager; silent when there is none.</summary>
    public static void Play() => AudioManager.Instance?.PlayAudioEffect(Click);
}
