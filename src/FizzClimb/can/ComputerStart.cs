using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>
/// Launches the computer's can together with the player's, with a charge that grows with the level, so the
/// rival starts harder as the player climbs the levels. In the tutorial the rival waits until the coin goal
/// is met, so a new player learns to steer without losing the first race.
/// </summary>
public sealed class ComputerStart : Component
{
    public SodaCan? computer;
    public float baseCharge;
    public float chargePerLevel;
    public float maxCharge;
    /// <summary>The rival's pace (see <see cref="AIControls.pace"/>): at level L, basePace + pacePerLevel × L, at most maxPace.</summary>
    public float basePace;
    public float pacePerLevel;
    public float maxPace;

    private GameManager? _match;
    private bool _waitingForTutorial;
    private readonly Action _onLaunched;

    public ComputerStart() => _onLaunched = onLaunched;

    protected internal override void OnEnable()
    {
        _match = GameManager.instance;
        if (_match != null) _match.launched += _onLaunched;
    }

    protected internal override void OnDisable()
    {
        if (_match != null) _match.launched -= _onLaunched;
        _match = null;
    }

    /// <summary>The computer's charge at a level.</summary>
    public float ChargeFor(int level) => MathF.Min(baseCharge + chargePerLevel * level, maxCharge);

    /// <summary>The computer's pace at a level.</summary>
    public float PaceFor(int level) => MathF.Min(basePace + pacePerLevel * level, maxPace);

    private void launch()
    {
        if (computer == null || _match == null) return;
        if (computer.ai != null) computer.ai.pace = PaceFor(_match.level);
        computer.launchSoda(ChargeFor(_match.level));
    }

    private void onLaunched()
    {
        if (computer == null || _match == null) return;
        if (_match.isTutorial)
        {
            _waitingForTutorial = true;
            return;
        }
        launch();
    }

    protected internal override void OnTick()
    {
        if (!_waitingForTutorial || _match == null || _match.isTutorial) return;
        _waitingForTutorial = false;
        if (_match.running && computer != null) launch();
    }
}
