using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>"Quit JellyRain?" on its panel: quit ends the run (everything is saved as it happens), stay closes the question.</summary>
public sealed class QuitQuestion : Component
{
    public const string SavedKey = "quit.saved";
    public const string NotSavedKey = "quit.notKept";

    // The line under the title is only true while saves reach the disk: a read-only run (another
    // copy holds the folder, the folder cannot be written, a save failed) says so instead.
    protected override void OnEnable()
    {
        var line = GameObject.Find("card/text")?.GetComponent<Text>();
        if (line != null) line.Key = Prefs.NotKeptReason == null ? SavedKey : NotSavedKey;
    }

    protected override void Awake()
    {
        GameObject.Find("card/quitBtn")?.GetComponent<Button>()?.OnClick.AddListener(Quit);
        GameObject.Find("card/stayBtn")?.GetComponent<Button>()?.OnClick.AddListener(Stay);
    }

    private void Quit()
    {
        ButtonSound.Play();
        var control = World.Services.Get<HostControl>();
        if (control == null)
        {
            Log.Info("quit asked, but nothing runs this game that could end it");
            GameObject.SetActive(false);
            return;
        }
        Log.Info("the player quit");
        control.RequestQuit();
    }

    private void Stay()
    {
        ButtonSound.Play();
        GameObject.SetActive(false);
    }
}
