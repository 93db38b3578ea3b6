using JellyRain.Engine;
using JellyRain.Engine.Tweening;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The success judge of the play scene. Sets up each level when the scene comes up, then watches the
/// detection line: once no mark is white a 4-second countdown runs (the last 3 seconds shown as a
/// filling image), and a line that stays full until it ends wins the level. Any white mark sends the
/// countdown back to its beginning.
/// </summary>
public sealed class GameControl : Component
{
    public const string CountDownSound = "CountDown";

    private bool isSuccess;
    private bool isCanReStart;
    private float successTimer;
    private Tween? timerTweener;
    private GameObject? gameCanvas;
    private GameObject? detectionLine;
    private GameRoot? gameRoot;
    private CoinRushManager? coinRushManager;
    private UIEvent? uiEvent;
    private LevelManager? levelManager;
    private AudioManager? audioManager;

    /// <summary>Sets up the level of this scene load: the coin rush when it is due, else the current level and its countdown.</summary>
    public void InitGameData()
    {
        gameRoot = GameRoot.Instance;
        gameRoot?.SetIsFirstLauch(false);
        gameRoot?.SetIsMouseDown(false);

        uiEvent = UIEvent.Instance;
        coinRushManager = CoinRushManager.Instance;
        levelManager = LevelManager.Instance;
        if (levelManager == null)
        {
            Log.Error("GameControl: there is no LevelManager; no level is created");
            return;
        }

        if (levelManager.IsStartCoinRush())
        {
            if (coinRushManager != null) coinRushManager.CreateCoinRushLevel();
            else Log.Error("GameControl: the coin rush is due but there is no CoinRushManager");
            levelManager.InitSucceedCoinLevel();
            return;
        }

        int nowLevel = levelManager.GetNowLevel();
        levelManager.CreateLevel(nowLevel);

        isSuccess = false;
        isCanReStart = true;
        successTimer = Config.countDownNum;
        audioManager = AudioManager.Instance;

        CreateCountdown();

        gameCanvas = Find(LevelManager.GameCanvasName);
        detectionLine = gameCanvas?.Find("Level" + nowLevel + "/detection_line")
            ?? levelManager.GetLevel()?.Find("detection_line");
        if (detectionLine == null) Log.Error($"GameControl: level {nowLevel} has no \"detection_line\"; it cannot be won");
    }

    protected override void Awake() => InitGameData();

    protected override void OnEnable()
    {
        // Disabling discards the countdown; a judge switched on again starts from a fresh, paused one.
        if (timerTweener == null && detectionLine != null && !isSuccess)
        {
            CreateCountdown();
            isCanReStart = true;
        }
    }

    protected override void OnDisable()
    {
        timerTweener?.Kill();
        timerTweener = null;
    }

    protected override void Update()
    {
        if (isSuccess || gameRoot == null || !gameRoot.GetIsPlaying() || gameRoot.GetIsCoinRush()) return;
        if (detectionLine == null || detectionLine.IsDestroyed) return;

        if (!JudgeIsStartTimer())
        {
            timerTweener?.Pause();
            if (uiEvent != null && uiEvent.GetCountDownAction()) uiEvent.SetCountDownAction(false);
            successTimer = Config.countDownNum;
            isSuccess = false;
            isCanReStart = true;
        }
        else if (isCanReStart)
        {
            isCanReStart = false;
            timerTweener?.Restart();
        }
    }

    /// <summary>The line is full when no mark is white; a line without marks is full.</summary>
    private bool JudgeIsStartTimer()
    {
        for (int i = 0; i < detectionLine!.ChildCount; i++)
        {
            var image = detectionLine.GetChild(i).GetComponent<Image>();
            if (image != null && image.Color == Color.White) return false;
        }
        return true;
    }

    private void CreateCountdown()
    {
        float length = successTimer + 1;
        timerTweener = Tweens.Float(length, 0, length, OnCountdownStep)
            .SetEase(Ease.Linear)
            .OnComplete(OnCountdownComplete);
        timerTweener.Pause();
    }

    /// <summary>v falls from 4 to 0: silent and empty for the first second, then shown and filling.</summary>
    private void OnCountdownStep(float v)
    {
        if (gameRoot == null || !gameRoot.GetIsPlaying())
        {
            // Play stopped (home button, third fail): the countdown freezes for the rest of this level.
            isCanReStart = false;
            timerTweener?.Pause();
        }
        else if (v <= successTimer && uiEvent != null && !uiEvent.GetCountDownAction())
        {
            audioManager?.PlayAudioEffect(CountDownSound);
            uiEvent.SetCountDownAction(true);
        }
        uiEvent?.SetCountDownText((successTimer - v) / successTimer);
    }

    private void OnCountdownComplete()
    {
        // Play can stop in the very frame the countdown ends (a third fail just before): that is no win.
        if (gameRoot == null || !gameRoot.GetIsPlaying()) return;
        isSuccess = true;
        isCanReStart = false;
        levelManager?.SucceedLevel();
    }
}
