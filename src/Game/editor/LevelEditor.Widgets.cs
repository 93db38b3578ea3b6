using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Editor;

/// <summary>
/// The widgets of the editor's canvas that change while it is open, found once when it opens: the
/// frame only writes to them. A canvas that lacks any of them is named in one error, every path at once.
/// </summary>
public sealed partial class LevelEditor
{
    /// <summary>A settings row under the level: its line, and the labels of its − and + buttons.</summary>
    private readonly record struct SettingSlot(GameObject Slot, Text Label, Text? Minus, Text? Plus);

    public const int SettingSlots = 4;

    private Text statusText = null!;
    private Image checkFill = null!;
    private Text checkVerdict = null!;
    private Text checkDetail = null!;
    private Text noSettings = null!;
    private GameObject problemContent = null!;
    private SettingSlot[] slots = [];
    private Text? zoomText;
    private Button? undoButton;
    private Button? redoButton;
    private Button? copyButton;
    private Button? deleteButton;

    private void BindWidgets()
    {
        var missing = new List<string>();
        T Need<T>(string path) where T : Component
        {
            var found = GameObject.Find(path)?.GetComponent<T>();
            if (found == null) missing.Add($"{path} ({typeof(T).Name})");
            return found!;
        }
        GameObject NeedObject(string path)
        {
            var found = GameObject.Find(path);
            if (found == null) missing.Add(path);
            return found!;
        }

        view = NeedObject("view");
        stage = NeedObject("view/stage");
        level = NeedObject("view/stage/level");
        overlay = NeedObject("view/stage/overlay");
        dragLayer = NeedObject("dragLayer");
        statusText = Need<Text>("status/text");
        checkFill = Need<Image>("check/bar/fill");
        checkVerdict = Need<Text>("check/verdict");
        checkDetail = Need<Text>("check/detail");
        noSettings = Need<Text>("settings/none");
        problemContent = NeedObject("problems/Viewport/Content");
        slots = new SettingSlot[SettingSlots];
        for (int i = 0; i < SettingSlots; i++)
        {
            string path = $"settings/slot{i + 1}";
            slots[i] = new SettingSlot(NeedObject(path), Need<Text>(path + "/label"),
                GameObject.Find(path + "/minus/label")?.GetComponent<Text>(), GameObject.Find(path + "/plus/label")?.GetComponent<Text>());
        }
        if (missing.Count > 0) throw new InvalidOperationException("Level editor: the canvas lacks " + string.Join(", ", missing));

        // Without these the editor still works; the toolbar only stays lit.
        zoomText = GameObject.Find("zoomBar/zoomText")?.GetComponent<Text>();
        undoButton = GameObject.Find("toolbar/undoBtn")?.GetComponent<Button>();
        redoButton = GameObject.Find("toolbar/redoBtn")?.GetComponent<Button>();
        copyButton = GameObject.Find("toolbar/copyBtn")?.GetComponent<Button>();
        deleteButton = GameObject.Find("toolbar/deleteBtn")?.GetComponent<Button>();
        statusFont = statusText.Font;
    }
}
