/*
 * Takes a snapshot of the engine, the race and the save as one JSON object, read at the moment of
 * the call. A missing manager or save gives a default such as 0 or false, so the keys are the same
 * in every scene.
 */
using System.Text;
using System.Text.Json;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.Desktop;

/// <summary>The one JSON line a run prints with --report.</summary>
public static class RunReport
{
    public static string Json(Engine engine, int frames)
    {
        var gm = GameManager.instance;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.sceneName);
            // The race's own level comes first, then the save's, then 0 when neither exists.
            w.WriteNumber("level", gm?.level ?? SaveManager.instance?.getLevel() ?? 0);
            w.WriteNumber("coins", CoinCountManager.instance?.Coins ?? 0);
            w.WriteNumber("loginDay", SaveManager.instance?.currentSave?.currentLoginDay ?? 0);
            w.WriteString("state", (gm?.state ?? RaceState.Title).ToString());
            // A winner is named only once the race has ended; until then this stays none, whatever
            // winningId holds.
            w.WriteString("winner", (gm != null && gm.state == RaceState.Ended ? gm.winningId : GameManager.Id.none).ToString());
            w.WriteNumber("frames", frames);
            w.WriteNumber("coinsCollected", gm?.coinsCollected ?? 0);
            w.WriteNumber("multiplier", gm?.currentMultiplier ?? 0);
            w.WriteNumber("savedLevel", SaveManager.instance?.savedLevel ?? 0);
            w.WriteBoolean("saveFailed", SaveManager.instance?.saveFailed ?? false);
            w.WriteBoolean("saveDisabled", SaveManager.instance?.saveDisabled ?? false);
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, so Length bounds the text; the inner using
        // block has flushed the writer by now.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
