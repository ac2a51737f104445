/*
 * Builds the list of what a player can see on one frame. Look resets the caller's Snapshot, copies
 * the can and the view's limits, then walks the spawners for coins, saws, items, presses and the
 * spike, and adds warning signs last. Each object must pass Visible before it is added, apart from
 * the signs, which stand for things still above the view. The Snapshot's array is reused, so one
 * frame's contents last only until the next Look on the same Snapshot.
 */
using System.Numerics;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.Lab;

/// <summary>What kind of thing a player sees.</summary>
public enum Seen : byte { Coin, Item, Plastic, Blade, Jaw, Spike, Warning }

/// <summary>One thing on the screen, in world units: where its centre is and how wide it is.</summary>
public struct Sight
{
    public Seen kind;
    public float x, y, halfWidth, halfHeight;
}

/// <summary>
/// The screen as the player sees it on one frame: the can, and what stands inside the visible game area (the
/// camera's view less the side panels) or is announced by a warning sign. Nothing beyond the screen, no timer.
/// </summary>
public sealed class Snapshot
{
    public const int Capacity = 192;
    public readonly Sight[] things = new Sight[Capacity];
    /// <summary>
    /// Only the first count entries of things belong to the current frame; those beyond may be left
    /// from an earlier one.
    /// </summary>
    public int count;
    public float canX, canY, canVx, canVy;
    public float viewBottom, viewTop;
    public bool flying;

    public void Add(Seen kind, float x, float y, float hw, float hh)
    {
        // Once Capacity is reached further things are ignored, so the order in which Look adds the
        // kinds decides which are kept.
        if (count < Capacity) things[count++] = new Sight { kind = kind, x = x, y = y, halfWidth = hw, halfHeight = hh };
    }
}

public static class Vision
{
    /// <summary>
    /// Half the width of the course the player sees: the view is 6 x 750/1334 units either side of the middle,
    /// and the side panels (40 of 750 canvas units each) cover the outer 0.36 of it.
    /// </summary>
    public static float VisibleHalfWidth(Camera camera, Screen screen)
    {
        float half = camera.orthographicSize * screen.width / screen.height;
        // The panel's share of the canvas is scaled to the view's full width, 2 * half, and by
        // FitRatio. At size 6 on a 750 x 1334 screen with FitRatio 1, half is 3.37 and panel 0.36,
        // which leaves 3.01.
        float panel = 40f / ScriptedInput.CanvasWidth * 2f * half * screen.FitRatio;
        return half - panel;
    }

    public static bool Visible(Camera camera, Screen screen, Vector3 p, float hw = 0f, float hh = 0f)
    {
        var c = camera.gameObject.position;
        float half = VisibleHalfWidth(camera, screen);
        float size = camera.orthographicSize;
        // Tests for overlap, not containment: a thing partly inside counts, and one that only
        // touches the edge does not. Sideways the limit is the course between the panels; up and
        // down it is the whole camera view. With the default half sizes of 0 the test is for a
        // point.
        return p.X + hw > c.X - half && p.X - hw < c.X + half && p.Y + hh > c.Y - size && p.Y - hh < c.Y + size;
    }

    /// <summary>Fills <paramref name="s"/> from the scene as drawn this frame.</summary>
    public static void Look(Engine engine, GameManager match, Snapshot s)
    {
        // Cleared before the early returns, so a frame without a camera or can shows no things;
        // the can and view fields then keep their earlier values.
        s.count = 0;
        var camera = engine.mainCamera;
        var can = match.sodaCan;
        if (camera == null || can == null) return;
        var p = can.gameObject.position;
        var v = can.rigidBody2D?.velocity ?? Vector2.Zero;
        s.canX = p.X;
        s.canY = p.Y;
        s.canVx = v.X;
        s.canVy = v.Y;
        var c = camera.gameObject.position;
        s.viewBottom = c.Y - camera.orthographicSize;
        s.viewTop = c.Y + camera.orthographicSize;
        s.flying = match.state is RaceState.RaceFlight or RaceState.TutorialFlight;
        var spawner = match.spawnerManager;
        if (spawner == null) return;
        var screen = engine.screen;
        // A type pattern fails on null as well, so a spawner that is not set is skipped here and
        // in the blocks below.
        if (spawner.coinSpawn is CoinSpawn coins)
        {
            Coins(camera, screen, coins.spawned, s);
            Coins(camera, screen, coins.spawnedClones, s);
        }
        if (spawner.sawSpawn is SawSpawn saws)
        {
            Saws(camera, screen, saws.spawned, s);
            Saws(camera, screen, saws.spawnedClone, s);
        }
        if (spawner.powerUpSpawn is PowerUpSpawn items)
        {
            Items(camera, screen, items.powerUpCreated, s);
            Items(camera, screen, items.powerUpCreatedClones, s);
        }
        if (spawner.hydraulicPressSpawn is HydraulicPressSpawn presses)
        {
            Press(camera, screen, presses.press1, s);
            Press(camera, screen, presses.press2, s);
        }
        if (spawner.spikeSpawn is SpikeSpawn spikes && spikes.spike is Spike spike && spike.hitbox != null && spike.gameObject.activeInHierarchy)
        {
            // The box is centred on the hitbox rather than on the spike object, so the sight
            // follows the part that strikes.
            var h = spike.hitbox.position;
            if (Visible(camera, screen, h, 0.2f, 1.15f)) s.Add(Seen.Spike, h.X, h.Y, 0.2f, 1.15f);
        }
        // warning signs: only their x tells where a part will come into view over the top
        var warnings = spawner.warnings;
        for (int i = 0; i < warnings.Count; i++)
        {
            var w = warnings[i];
            if (!w.activeInHierarchy) continue;
            // The sign's x is a screen position and is converted to world units; its y is not
            // used. The sight is placed 0.5 above the top of the view, so a reader may trust its x
            // but must not take its y as the place of the hazard.
            var world = camera.ScreenToWorld(new Vector3(w.position.X, screen.height, 10f));
            s.Add(Seen.Warning, world.X, s.viewTop + 0.5f, 0.4f, 0.4f);
        }
    }

    private static void Coins(Camera camera, Screen screen, List<CoinGroup?> groups, Snapshot s)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group == null || !group.gameObject.activeInHierarchy) continue;
            var list = group.coins;
            for (int i = 0; i < list.Count; i++)
            {
                if (!list[i].Available) continue;
                var p = list[i].gameObject.position;
                if (Visible(camera, screen, p, 0.3f, 0.3f)) s.Add(Seen.Coin, p.X, p.Y, 0.3f, 0.3f);
            }
        }
    }

    private static void Saws(Camera camera, Screen screen, List<Saw?> groups, Snapshot s)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            var saw = groups[g];
            if (saw == null || !saw.gameObject.activeInHierarchy) continue;
            var blades = saw.saws;
            for (int i = 0; i < blades.Count; i++)
            {
                if (!blades[i].activeInHierarchy) continue;
                var p = blades[i].position;
                // The test uses a wider box than the one stored, so a blade is listed slightly
                // early: with its centre 0.45 above the view's top it passes, though the stored
                // box still ends 0.05 above the edge.
                if (Visible(camera, screen, p, 0.5f, 0.5f)) s.Add(Seen.Blade, p.X, p.Y, 0.4f, 0.4f);
            }
            var children = saw.gameObject.children;
            for (int i = 0; i < children.Count; i++)
            {
                // Plastic is picked out of the saw object's children by its component; testing for
                // activity first spares inactive children the lookup.
                if (!children[i].activeInHierarchy || children[i].GetComponent<Plastic>() == null) continue;
                var p = children[i].position;
                if (Visible(camera, screen, p, 0.35f, 0.35f)) s.Add(Seen.Plastic, p.X, p.Y, 0.35f, 0.35f);
            }
        }
    }

    private static void Items(Camera camera, Screen screen, List<CoinManager?> items, Snapshot s)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null || !item.Available || !item.gameObject.activeInHierarchy) continue;
            var p = item.gameObject.position;
            if (Visible(camera, screen, p, 0.4f, 0.4f)) s.Add(Seen.Item, p.X, p.Y, 0.4f, 0.4f);
        }
    }

    private static void Press(Camera camera, Screen screen, HydraulicPress? press, Snapshot s)
    {
        if (press == null || !press.gameObject.activeInHierarchy) return;
        Jaws(camera, screen, press.leftPresses, s);
        Jaws(camera, screen, press.rightPresses, s);
    }

    private static void Jaws(Camera camera, Screen screen, List<Press> jaws, Snapshot s)
    {
        for (int i = 0; i < jaws.Count; i++)
        {
            var o = jaws[i].gameObject;
            if (!o.activeInHierarchy) continue;
            var p = o.position;
            var box = o.GetComponent<BoxCollider2D>();
            // Abs matters for a mirrored jaw: a negative scale would give a negative half size and
            // turn the overlap test in Visible around. A box 2.5 wide at scale -1 gives 1.25. A
            // jaw without a collider gets fixed half sizes.
            float hw = box != null ? box.size.X * 0.5f * MathF.Abs(o.lossyScale.X) : 1.25f;
            float hh = box != null ? box.size.Y * 0.5f * MathF.Abs(o.lossyScale.Y) : 0.4f;
            if (Visible(camera, screen, p, hw, hh)) s.Add(Seen.Jaw, p.X, p.Y, hw, hh);
        }
    }
}
