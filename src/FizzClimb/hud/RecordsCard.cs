using System.Globalization;
using System.Text;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// The records card over the title: the overall counts and, per level, the best finish time and the most coins
/// paid out, the latest levels first. While it is open the game stands still, as under the pause menu; its Close
/// button, Escape or a gamepad's B closes it.
/// </summary>
public sealed class RecordsCard : Component
{
    // scene data
    public SceneObject? panel;
    public TextLabel? counts;
    public TextLabel? levels, times, coins;
    public TextLabel? empty;
    public int rows = 8;
    public float lineHeight = 38f;
    public string levelPrefix = "";
    public string noValue = "-";

    private int _openedFrame = -1;

    public RecordsCard() => runsWhilePaused = true;

    public bool isOpen => panel != null && panel.activeSelf;

    /// <summary>Opens on the title only: a race under way is not stopped for it.</summary>
    public void open()
    {
        if (panel == null || isOpen || GameManager.instance is not { state: RaceState.Title } || engine.paused) return;
        fill(RecordsManager.instance?.load() ?? new Records());
        panel.SetActive(true);
        engine.paused = true;
        _openedFrame = engine.time.frameCount;
    }

    public void close()
    {
        if (!isOpen) return;
        panel!.SetActive(false);
        engine.paused = false;
    }

    // late, so that the pause menu, ticking before it, sees the game still paused and leaves the key alone
    protected internal override void OnLateTick()
    {
        if (!isOpen || engine.time.frameCount == _openedFrame) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Back)) close();
    }

    /// <summary>The card's texts, made when it opens.</summary>
    public void fill(Records r)
    {
        if (counts != null)
            counts.text = string.Join('\n', Number(r.racesRun), Number(r.wins), Number(r.knockOuts), r.coinsEarned.ToString(CultureInfo.InvariantCulture));
        var l = new StringBuilder();
        var t = new StringBuilder();
        var c = new StringBuilder();
        int shown = 0;
        foreach (var (level, best) in r.levels.Reverse())
        {
            if (shown++ == rows) break;
            if (l.Length > 0)
            {
                l.Append('\n');
                t.Append('\n');
                c.Append('\n');
            }
            l.Append(levelPrefix).Append(Number(level));
            t.Append(best.bestMillis > 0 ? FinishTime(best.bestMillis) : noValue);
            c.Append(best.hasCoins ? Number(best.mostCoins) : noValue);
        }
        Column(levels, l.ToString(), shown);
        Column(times, t.ToString(), shown);
        Column(coins, c.ToString(), shown);
        empty?.gameObject.SetActive(r.levels.Count == 0);
    }

    private void Column(TextLabel? label, string text, int lines)
    {
        if (label == null) return;
        label.text = text;
        var rect = label.GetComponent<UiRect>();
        if (rect != null) rect.height = Math.Max(1, Math.Min(lines, rows)) * lineHeight;
    }

    /// <summary>Minutes, seconds and tenths: "1:05.3".</summary>
    public static string FinishTime(int millis)
    {
        int tenths = (millis + 50) / 100;
        int minutes = tenths / 600;
        int seconds = tenths / 10 % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:D2}.{tenths % 10}");
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
