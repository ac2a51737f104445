/*
 * Builds both presses up front, parks them far below the course and then moves them in turn to the
 * spawn point. The field press holds the one placed last, and despawn, getLastSpawn and
 * getWarnings all answer from it. They return null or do nothing until a first placement has
 * succeeded.
 */
using System.Numerics;
using FizzClimb.hazards;
using FizzClimb.platform;

namespace FizzClimb.course;

/// <summary>Alternates between two presses made at start; each placement resets the press and picks its sides.</summary>
public sealed class HydraulicPressSpawn : Spawnable
{
    public const float HeightAbovePoint = 6f;
    public static readonly Vector3 StorePosition = new(0, -100, 0);

    public Template? hydraulicPress;
    public HydraulicPress? press;
    public HydraulicPress? press1, press2;
    /// <summary>Which press comes next: false means <see cref="press1"/>.</summary>
    public bool even;

    protected internal override void OnStart() => initializePresses();

    private void initializePresses()
    {
        even = false;
        if (hydraulicPress == null) return;
        press1 = Make(hydraulicPress);
        press2 = Make(hydraulicPress);
        press1.initializePresses();
        press2.initializePresses();
    }

    private HydraulicPress Make(Template template) =>
        engine.Instantiate(template, StorePosition, Quaternion.Identity).GetComponent<HydraulicPress>()
        ?? throw new InvalidOperationException("the press template has no HydraulicPress");

    public override void spawn(Vector3 spawnPoint)
    {
        if (even)
        {
            even = false;
            press = press2;
        }
        else
        {
            even = true;
            press = press1;
        }
        // Without a template both presses stay null; getLastSpawn then returns null and the
        // spawner ends its step there.
        if (press == null) return;
        press.gameObject.position = new Vector3(spawnPoint.X, spawnPoint.Y + HeightAbovePoint, spawnPoint.Z);
        press.resetPress();
        int g = Random.Range(0, 2);
        int h = Random.Range(0, 2);
        // The arguments are never both false: g = 0 gives (true, false) whatever h is, g = 1 with
        // h = 1 gives (true, true), and g = 1 with h = 0 gives (false, true).
        press.setHydraulicPressesMovement(g == 0 || h == 1, g == 1);
    }

    public override void despawn(Vector3 spawnPoint) => press?.resetPress();

    public override SceneObject? getLastSpawn() => press?.gameObject;

    public override IReadOnlyList<SceneObject>? getWarnings() => press?.getPressTransforms();
}
