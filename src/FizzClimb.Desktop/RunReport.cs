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
        var report = new Dictionary<string, object?>
        {
            ["scene"] = engine.sceneName,
            ["level"] = gm?.level ?? SaveManager.instance?.getLevel() ?? 0,
            ["coins"] = CoinCountManager.instance?.Coins ?? 0,
            ["loginDay"] = SaveManager.instance?.currentSave?.currentLoginDay ?? 0,
            ["state"] = (gm?.state ?? RaceState.Title).ToString(),
            ["winner"] = (gm != null && gm.state == RaceState.Ended ? gm.winningId : GameManager.Id.none).ToString(),
            ["frames"] = frames,
            ["coinsCollected"] = gm?.coinsCollected ?? 0,
            ["multiplier"] = gm?.currentMultiplier ?? 0,
            ["savedLevel"] = SaveManager.instance?.savedLevel ?? 0,
            ["saveFailed"] = SaveManager.instance?.saveFailed ?? false,
            ["saveDisabled"] = SaveManager.instance?.saveDisabled ?? false,
        };
        return JsonSerializer.Serialize(report);
    }
}
