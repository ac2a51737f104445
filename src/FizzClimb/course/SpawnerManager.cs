using System.Numerics;
using FizzClimb.can;
using FizzClimb.hazards;
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.course;

/// <summary>
/// Builds the course while the cans climb: every 8 units of height it draws a kind of element from a table
/// weighted by the level, has that kind's pool place one above the cans, and then adjusts it (tutorial side,
/// mirror away from the last saw group, HUD fade, warning markers, the computer's new target). A press blocks
/// further placements until a can has passed it.
/// </summary>
public sealed class SpawnerManager : Component
{
    public const float StepHeight = 8f;
    /// <summary>An element whose x (or its first warning part's) is beyond this fades the HUD.</summary>
    public const float HudFadeX = 0.7f;
    public const float TutorialRightX = 1.85f;
    public const float TutorialLeftX = -2f;

    public float coinChance;
    public float sawChance;
    public float spikeChance;
    public float powerUpChance;
    public float hydraulicPressChance;
    public float emptyChance;
    public SceneObject? spawnPoint;
    public float yOffset;
    public float lastHeight;
    /// <summary>Warning markers of the screen overlay; marker i serves the i-th warning part.</summary>
    public List<SceneObject> warnings = new();
    public AIControls? ai;
    public Spawnable? sawSpawn, powerUpSpawn, coinSpawn, spikeSpawn, hydraulicPressSpawn;
    public List<Chance> spawns = new();
    public bool canSpawn;
    /// <summary>Side override: 0 none, 1 right, -1 left (the tutorial).</summary>
    public int spawnDir;
    /// <summary>Side of the last placement when it was a saw group, else 0.</summary>
    public int lastSpawnDir;
    public Spawnable? lastSpawnable;
    public bool testSpawnOne;
    public bool spawnOneToggeable;
    public float maxHeight;
    /// <summary>
    /// The fastest climb (world units per second) at which a hazard is laid: a faster can would meet it less
    /// than a reaction's time after it comes into view, so coins are laid instead. 0: no limit.
    /// </summary>
    public float hazardMaxClimb;
    /// <summary>Elements between a spike and a saw group, at the least (coins are laid instead).</summary>
    public const int SpikeSawGap = 2;
    /// <summary>Elements placed since the last saw group and since the last spike.</summary>
    public int sinceSaw = SpikeSawGap, sinceSpike = SpikeSawGap;

    private static readonly EngineLocal<Action<Spawnable, SceneObject>> Placed = new();

    /// <summary>An element was placed (after its side and warnings are settled): its pool and the element; per engine.</summary>
    public static event Action<Spawnable, SceneObject>? OnPlaced
    {
        add => Placed.Value += value;
        remove => Placed.Value -= value;
    }

    protected internal override void OnStart()
    {
        testSpawnOne = false;
        canSpawn = true;
    }

    protected internal override void OnEnable()
    {
        HeightTracker.OnGainedHeight += spawn;
        ExitHydraulicPress.OnExitPress += enableSpawn;
    }

    protected internal override void OnDisable()
    {
        HeightTracker.OnGainedHeight -= spawn;
        ExitHydraulicPress.OnExitPress -= enableSpawn;
    }

    // ---- difficulty ----

    /// <summary>The five weights (saw, coin, power-up, spike, press) for a level and a roll in [0, 100).</summary>
    public static (float saw, float coin, float powerUp, float spike, float press) Weights(int level, int roll)
    {
        // saw groups grow by 1.8 every five levels to 22.2 at level 20, then 0.15 a level (26.7 at level 50, at
        // most 28): growing to 33 by level 50 and 40 by 70, they knocked out four new players in five at level 50
        float saw = level <= 20 ? MathF.Min(level / 5 * 1.8f + 15f, 40f) : MathF.Min(22.2f + 0.15f * (level - 20), 28f);
        float press = MathF.Min((level > 15 ? 1f : 0f) * ((level - 10) / 5 * 1.1f + 5f), 5f) * (roll > 40 ? 1f : 0f);
        float powerUp = MathF.Min((level > 1 ? 1f : 0f) * (level / 5 * 1.1f + 9f), 9f);
        // the spike comes in rare (0.5 at level 21) and grows 0.25 a level to 3.5 by level 33: each point of its
        // weight cost a new player about 8 points of races won (at 1.8 from level 21, +0.8 a level to 10, it
        // made the 16-point drop at level 21 and most of the fall to level 35)
        float spike = MathF.Min((level > 20 ? 1f : 0f) * ((level - 21) * 0.25f + 0.5f), 3.5f) * (roll <= 40 ? 1f : 0f);
        float coin = MathF.Min(40f, 100f - saw - press - powerUp - spike);
        return (saw, coin, powerUp, spike, press);
    }

    public void setDifficulty(int level)
    {
        int roll = Random.Range(0, 100);
        var w = Weights(level, roll);
        sawChance = w.saw;
        hydraulicPressChance = w.press;
        powerUpChance = w.powerUp;
        spikeChance = w.spike;
        coinChance = w.coin;
        emptyChance = 0f;
        intializeSpawns();
    }

    public void intializeSpawns()
    {
        spawns = new List<Chance>(6)
        {
            new(sawChance, sawSpawn),
            new(coinChance, coinSpawn),
            new(powerUpChance, powerUpSpawn),
            new(spikeChance, spikeSpawn),
            new(hydraulicPressChance, hydraulicPressSpawn),
            new(emptyChance, null),
        };
        sort(spawns);
    }

    public void sort(List<Chance> table) => table.Sort();

    // ---- set-up by the match ----

    public void startSpawning()
    {
        lastHeight = spawnPoint?.position.Y ?? 0f;
        lastSpawnable = coinSpawn;
        sinceSaw = sinceSpike = SpikeSawGap;
    }

    public void setMaxHeight(float height) => maxHeight = height - 15f;

    public void setSpawnDir(int dir) => spawnDir = dir;

    /// <summary>The spawner schedules nothing itself; steps end at <see cref="maxHeight"/>.</summary>
    public void stopSpawning() => CancelInvoke();

    public void enableSpawn() => canSpawn = true;

    // ---- the spawn step ----

    /// <summary>Which pool a draw of <paramref name="r"/> in [0, total] picks, walking the table in order.</summary>
    public static Spawnable? Walk(List<Chance> table, float r)
    {
        for (int i = 0; i < table.Count; i++)
        {
            var entry = table[i];
            if (r < entry.chance) return entry.spawn;
            r -= entry.chance;
        }
        return null;
    }

    public void spawn(float currentHeight)
    {
        if (currentHeight - lastHeight < StepHeight) return;
        if (currentHeight > maxHeight && spawnDir == 0) return;
        float total = 0f;
        for (int i = 0; i < spawns.Count; i++) total += spawns[i].chance;
        float r = Random.Range(0f, total);
        lastHeight = currentHeight;
        if (testSpawnOne) return;
        testSpawnOne = spawnOneToggeable;
        if (!canSpawn) return;

        Spawnable? pool;
        if (spawnDir != 0) pool = coinSpawn;
        else
        {
            pool = Walk(spawns, r);
            // a press never comes straight after a spike
            if (pool != null && pool == hydraulicPressSpawn && lastSpawnable != null && lastSpawnable == spikeSpawn)
                pool = coinSpawn;
            // nor does a spike come near a saw group, either way round: the spike waits under the can while the
            // saws ask it to move, and with one element between them the saws reached the can as the spike rose
            if (pool != null && (pool == spikeSpawn && sinceSaw < SpikeSawGap || pool == sawSpawn && sinceSpike < SpikeSawGap))
                pool = coinSpawn;
            if (pool != null && (pool == sawSpawn || pool == spikeSpawn || pool == hydraulicPressSpawn) && tooFastForHazards())
                pool = coinSpawn;
        }
        if (pool == null) return;
        sinceSaw = pool == sawSpawn ? 0 : sinceSaw + 1;
        sinceSpike = pool == spikeSpawn ? 0 : sinceSpike + 1;
        lastSpawnable = pool;

        var point = new Vector3(0f, (spawnPoint?.position.Y ?? 0f) + yOffset, 0f);
        pool.setLevel(GameManager.instance?.getLevel() ?? 1);
        pool.spawn(point);
        var element = pool.getLastSpawn();
        var parts = pool.getWarnings();
        if (element == null) return;

        var p = element.position;
        if (spawnDir == -1) element.position = new Vector3(TutorialLeftX, p.Y, 0f);
        else if (spawnDir == 1) element.position = new Vector3(TutorialRightX, p.Y, 0f);

        p = element.position;
        int side = p.X >= 0f ? 1 : -1;
        if (side == lastSpawnDir && (pool == coinSpawn || pool == powerUpSpawn))
            element.position = new Vector3(-p.X, p.Y, 0f);
        lastSpawnDir = pool == sawSpawn ? (element.position.X >= 0f ? 1 : -1) : 0;

        if (fadesHud(element.position.X, parts)) GameManager.instance?.hideHud();

        placeWarnings(pool.getWarnings());

        ai?.setTarget(element, -1);
        if (pool.getSpawnType() == Spawnable.SpawnType.HydraulicPress) canSpawn = false;
        Placed.Value?.Invoke(pool, element);
    }

    private bool tooFastForHazards()
    {
        if (hazardMaxClimb <= 0f) return false;
        var can = GameManager.instance?.sodaCan;
        var body = can?.rigidBody2D;
        if (body == null) return false;
        // by the can's whole speed, not its climb: a leaning can climbs slower, and climbs at its whole speed
        // the moment it straightens, which the blade laid meanwhile did not allow for
        float climb = body.velocity.Length();
        if (climb > hazardMaxClimb) return true;
        // while the can still slows from its launch, a speed item lying ahead puts it back over the limit when
        // taken, after the hazard was laid: at 7.9 a blade came into view 1.03 s before it reached the can
        var launch = can!.sodaLaunch;
        if (launch == null || launch.speed <= SodaLaunch.SoftBelow || !SpeedItemAhead(can.position.Y)) return false;
        return climb * (launch.speed + SodaLaunch.ItemBoost) / launch.speed > hazardMaxClimb;
    }

    private bool SpeedItemAhead(float canY) =>
        powerUpSpawn is PowerUpSpawn items && (SpeedItemAhead(items.powerUpCreated, canY) || SpeedItemAhead(items.powerUpCreatedClones, canY));

    private static bool SpeedItemAhead(List<CoinManager?> list, float canY)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item != null && item.Available && item.gameObject.activeInHierarchy
                && string.Equals(item.gameObject.tag, HitDetection.ItemTag, StringComparison.Ordinal) && item.gameObject.position.Y > canY)
                return true;
        }
        return false;
    }

    /// <summary>An element standing far right (or whose first part does) would sit under the HUD.</summary>
    public static bool fadesHud(float elementX, IReadOnlyList<SceneObject>? parts)
    {
        float c = elementX;
        if (parts != null && parts.Count > 0) c = MathF.Max(c, parts[0].position.X);
        return c > HudFadeX;
    }

    /// <summary>
    /// Restarts marker i over warning part i. The markers live on a screen overlay where a world position is a
    /// place on the screen in pixels; the horizontal pixel comes from the part's local position, taken as a
    /// world point (the parts' groups stand at the middle of the course).
    /// </summary>
    private void placeWarnings(IReadOnlyList<SceneObject>? parts)
    {
        if (parts == null) return;
        var camera = engine.mainCamera;
        int n = Math.Min(parts.Count, warnings.Count);
        for (int i = 0; i < n; i++)
        {
            var marker = warnings[i];
            marker.SetActive(false);
            marker.SetActive(true);
            if (camera == null) continue;
            // where the part really stands: a saw group placed off-centre carries its blades with it
            var at = parts[i].position;
            float sx = camera.WorldToScreen(at).X;
            marker.position = new Vector3(sx, marker.position.Y, 1f);
            marker.GetComponent<WarningMarker>()?.mark(at); // and keeps it there when the window is resized
        }
    }
}
