using System.Globalization;
using System.Numerics;
using FizzClimb.can;
using FizzClimb.hazards;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Lab;

/// <summary>One race to play: who, which level, which seed.</summary>
public readonly record struct RaceJob(string player, int level, int seed)
{
    public override string ToString() => $"{player} {level} {seed}";

    public static RaceJob Parse(string line)
    {
        var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new RaceJob(w[0], int.Parse(w[1], CultureInfo.InvariantCulture), int.Parse(w[2], CultureInfo.InvariantCulture));
    }
}

/// <summary>How one race went, as the lab's CSV holds it.</summary>
public sealed record RaceResult
{
    public required string player;
    public int level, seed;
    /// <summary>"Player", "Computer" (the rival finished first) or "none" (knocked out).</summary>
    public string winner = "none";
    public int coins, coinsCollected, multiplier, frames;
    public float raceSeconds;
    /// <summary>For a knock-out: the hazard ("saw", "press", "spike"), the can's height as a share of the course, and whether only a body the player could not see touched it.</summary>
    public string koHazard = "";
    public float koHeight;
    public string koBody = "";
    public bool koHidden;
    /// <summary>The shortest time, in seconds at the can's climb then, between a blade or jaw coming into view and its reaching the can, in the first 10 s after the launch and over the race.</summary>
    public float earlyWarn = float.PositiveInfinity, minWarn = float.PositiveInfinity;
    /// <summary>Blades and jaws that came into view less than 1.2 s before they could touch the can.</summary>
    public int lateWarnings;
    public float launchSpeed;
    /// <summary>The element that knocked the can out, by its template's name (SawGate, HydraulicPress...).</summary>
    public string koElement = "";
    /// <summary>The shortest early warning's element, the can's climb then and how long after the launch it came.</summary>
    public string earlyWarnElement = "";
    public float earlyWarnClimb, earlyWarnAt;
    /// <summary>In flight: the height given up to leaning (speed less climb, over the flight), and the speed drops (plastic) and boosts (items) the can took.</summary>
    public float leanLoss;
    public int slowDowns, boosts;

    public bool won => winner == "Player";
    public bool knockedOut => winner == "none";
    public bool rivalFirst => winner == "Computer";

    public const string Header = "player,level,seed,winner,coins,coins_collected,multiplier,frames,race_s,ko_hazard,ko_height,ko_body,ko_hidden,early_warn_s,min_warn_s,late_warnings,launch_speed,ko_element,early_warn_element,early_warn_climb,early_warn_at,lean_loss,slow_downs,boosts";

    public string ToCsv() => string.Join(',',
        player, I(level), I(seed), winner, I(coins), I(coinsCollected), I(multiplier), I(frames), F(raceSeconds),
        koHazard, F(koHeight), koBody, koHidden ? "1" : "0", F(earlyWarn), F(minWarn), I(lateWarnings), F(launchSpeed), koElement,
        earlyWarnElement, F(earlyWarnClimb), F(earlyWarnAt), F(leanLoss), I(slowDowns), I(boosts));

    public static RaceResult FromCsv(string line)
    {
        var w = line.Split(',');
        return new RaceResult
        {
            player = w[0], level = P(w[1]), seed = P(w[2]), winner = w[3], coins = P(w[4]), coinsCollected = P(w[5]),
            multiplier = P(w[6]), frames = P(w[7]), raceSeconds = G(w[8]), koHazard = w[9], koHeight = G(w[10]), koBody = w[11],
            koHidden = w[12] == "1", earlyWarn = G(w[13]), minWarn = G(w[14]), lateWarnings = P(w[15]), launchSpeed = G(w[16]), koElement = w.Length > 17 ? w[17] : "",
            earlyWarnElement = w.Length > 20 ? w[18] : "", earlyWarnClimb = w.Length > 20 ? G(w[19]) : 0f, earlyWarnAt = w.Length > 20 ? G(w[20]) : 0f,
            leanLoss = w.Length > 23 ? G(w[21]) : 0f, slowDowns = w.Length > 23 ? P(w[22]) : 0, boosts = w.Length > 23 ? P(w[23]) : 0,
        };
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string F(float v) => float.IsPositiveInfinity(v) ? "inf" : v.ToString("0.###", CultureInfo.InvariantCulture);
    private static int P(string s) => int.Parse(s, CultureInfo.InvariantCulture);
    private static float G(string s) => s == "inf" ? float.PositiveInfinity : float.Parse(s, CultureInfo.InvariantCulture);
}

/// <summary>
/// Plays one seeded race headless, in this process, as the program's `--headless --input` run would: the same
/// scene, the same data, a fresh save, frames of 1/60 s. Races share the game's process-wide state, so only one
/// runs at a time in a process.
/// </summary>
public static class LabRace
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>A race that has not ended by then (ten minutes) is given up.</summary>
    public const int FrameLimit = 36000;
    /// <summary>Frames the race runs on after its end, as a headless run lets the end screen settle.</summary>
    public const int TailFrames = 30;
    public const float WarnGoal = 1.2f;

    public static RaceResult Play(RaceJob job, string dataDir, out string script, bool writeScript = false)
    {
        var profile = PlayerProfile.Find(job.player) ?? throw new ArgumentException($"no player called '{job.player}'");
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        using var engine = new Engine(new Storage(dataDir), job.seed);
        TestOverrides.Set(engine, new TestOverrides { level = job.level }); // today's date, as the program's replay takes it
        engine.input.isDesktop = true;
        engine.time.maxFrameTime = MathF.Max(engine.time.maxFrameTime, FrameSeconds);
        GameScenes.Register(engine);
        engine.LoadSceneNow(RaceScene.Name);
        // the player's own luck comes from the seed too, apart from the course's
        int own = job.seed * 7919 + job.player.Length * 104729 + job.player[0];
        IPlayer player = profile.control == Control.Auto ? new AutoHand(engine, job.seed) : new HumanPlayer(profile, engine, own);
        var recorder = new ScriptRecorder(player, engine.screen, writeScript);
        engine.inputSource = recorder;

        var result = new RaceResult { player = job.player, level = job.level, seed = job.seed };
        var match = GameManager.instance!;
        var watch = new Watch(engine, match, result);
        int frames = 0, endedAt = -1, launchedAt = -1;
        while (frames < FrameLimit)
        {
            watch.BeginFrame();
            engine.Frame(FrameSeconds);
            frames++;
            var state = match.state;
            if (launchedAt < 0 && state is RaceState.RaceFlight)
            {
                launchedAt = frames;
                result.launchSpeed = match.sodaCan?.sodaLaunch?.speed ?? 0f;
            }
            if (launchedAt >= 0 && endedAt < 0)
            {
                watch.Warnings((frames - launchedAt) * FrameSeconds);
                watch.Flight();
            }
            if (state == RaceState.Ended && endedAt < 0)
            {
                endedAt = frames;
                result.raceSeconds = launchedAt >= 0 ? (frames - launchedAt) * FrameSeconds : 0f;
                watch.Ended();
            }
            if (endedAt >= 0 && frames - endedAt >= TailFrames) break;
        }
        result.frames = frames;
        result.winner = match.state == RaceState.Ended ? match.winningId.ToString() : "none";
        if (match.state != RaceState.Ended) result.koHazard = "timeout";
        result.coins = CoinCountManager.instance?.Coins ?? 0;
        result.coinsCollected = match.coinsCollected;
        result.multiplier = match.currentMultiplier;
        script = recorder.Script();
        engine.Quit();
        return result;
    }

    /// <summary>Watches one race: the hazards that touch the player's can or its clones, and when blades come into view.</summary>
    private sealed class Watch
    {
        private readonly Engine _engine;
        private readonly GameManager _match;
        private readonly RaceResult _result;
        private readonly List<(HitDetection body, BoxCollider2D hazard, bool hidden)> _touches = new();
        private readonly HashSet<SceneObject> _inView = new();
        private readonly List<SceneObject> _scratch = new();

        public Watch(Engine engine, GameManager match, RaceResult result)
        {
            _engine = engine;
            _match = match;
            _result = result;
            Listen(match.sodaCan);
            for (int i = 0; i < match.clones.Count; i++) Listen(match.clones[i]);
        }

        private void Listen(SodaCan? can)
        {
            var hit = can?.gameObject.GetComponent<HitDetection>();
            if (hit != null) hit.hazardTouched += Touched;
        }

        private void Touched(HitDetection body, BoxCollider2D hazard)
        {
            var camera = _engine.mainCamera;
            bool hidden = camera != null && !Vision.Visible(camera, _engine.screen, body.gameObject.position);
            _touches.Add((body, hazard, hidden));
        }

        public void BeginFrame() => _touches.Clear();

        private float _lastSpeed = float.NaN;

        public void Flight()
        {
            var can = _match.sodaCan;
            if (can?.rigidBody2D == null || can.sodaLaunch == null) return;
            var v = can.rigidBody2D.velocity;
            _result.leanLoss += (v.Length() - v.Y) * FrameSeconds;
            float speed = can.sodaLaunch.speed;
            if (!float.IsNaN(_lastSpeed))
            {
                if (speed < _lastSpeed - 1f) _result.slowDowns++;
                else if (speed > _lastSpeed + 1f) _result.boosts++;
            }
            _lastSpeed = speed;
        }

        public void Ended()
        {
            if (_match.winningId != GameManager.Id.none || _touches.Count == 0) return;
            var first = _touches[0];
            bool allHidden = true;
            foreach (var t in _touches)
            {
                if (!t.hidden) { allHidden = false; first = t; break; }
            }
            var o = first.hazard.gameObject;
            _result.koHazard = o.GetComponentInParent<Spike>() != null ? "spike"
                : o.GetComponentInParent<HydraulicPress>() != null || o.GetComponentInParent<Press>() != null ? "press"
                : o.GetComponentInParent<Saw>() != null ? "saw" : "other";
            var element = o.GetComponentInParent<Saw>()?.gameObject ?? o.GetComponentInParent<HydraulicPress>()?.gameObject ?? o.GetComponentInParent<Spike>()?.gameObject;
            _result.koElement = element?.name ?? o.name;
            _result.koBody = first.body.gameObject == _match.sodaCan?.gameObject ? "can" : "clone";
            _result.koHidden = allHidden;
            float goal = _match.GoalHeight(_match.level);
            float y = _match.sodaCan?.gameObject.position.Y ?? 0f;
            _result.koHeight = goal > 0f ? Math.Clamp(y / goal, 0f, 1f) : 0f;
        }

        /// <summary>Each blade or jaw that comes into view: how long until it could touch the can, at the can's climb now.</summary>
        public void Warnings(float sinceLaunch)
        {
            var camera = _engine.mainCamera;
            var can = _match.sodaCan;
            var spawner = _match.spawnerManager;
            if (camera == null || can == null || spawner == null) return;
            var cp = can.gameObject.position;
            float vy = MathF.Max(can.rigidBody2D?.velocity.Y ?? 0f, 0.5f);
            _scratch.Clear();
            if (spawner.sawSpawn is FizzClimb.course.SawSpawn saws)
            {
                foreach (var g in saws.spawned) if (g != null && g.gameObject.activeInHierarchy) _scratch.AddRange(g.saws);
                foreach (var g in saws.spawnedClone) if (g != null && g.gameObject.activeInHierarchy) _scratch.AddRange(g.saws);
            }
            if (spawner.hydraulicPressSpawn is FizzClimb.course.HydraulicPressSpawn presses)
            {
                foreach (var p in new[] { presses.press1, presses.press2 })
                {
                    if (p == null || !p.gameObject.activeInHierarchy) continue;
                    foreach (var j in p.leftPresses) _scratch.Add(j.gameObject);
                    foreach (var j in p.rightPresses) _scratch.Add(j.gameObject);
                }
            }
            foreach (var o in _scratch)
            {
                if (!o.activeInHierarchy) continue;
                var box = o.GetComponent<BoxCollider2D>();
                float hh = box != null ? box.size.Y * 0.5f * MathF.Abs(o.lossyScale.Y) : 0.4f;
                float hw = box != null ? box.size.X * 0.5f * MathF.Abs(o.lossyScale.X) : 0.4f;
                var p = o.position;
                bool visible = Vision.Visible(camera, _engine.screen, p, hw, hh);
                if (!visible)
                {
                    _inView.Remove(o);
                    continue;
                }
                if (!_inView.Add(o)) continue;
                float gap = p.Y - hh - (cp.Y + 0.55f);
                if (gap <= 0f) continue; // came into view beside or behind the can (a wrap, a camera jump)
                float warn = gap / vy;
                if (sinceLaunch <= 10f && warn < _result.earlyWarn)
                {
                    _result.earlyWarn = warn;
                    _result.earlyWarnElement = (o.GetComponentInParent<Saw>()?.gameObject ?? o.GetComponentInParent<HydraulicPress>()?.gameObject ?? o).name;
                    _result.earlyWarnClimb = vy;
                    _result.earlyWarnAt = sinceLaunch;
                }
                _result.minWarn = MathF.Min(_result.minWarn, warn);
                if (warn < WarnGoal) _result.lateWarnings++;
            }
        }
    }
}
