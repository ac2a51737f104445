using System.Numerics;

namespace FizzClimb.platform;

/// <summary>How a backend makes a picture: painted art found by its name, or shapes made at the size drawn.</summary>
public enum SpriteShape
{
    Painted,
    /// <summary>A plain box of the tint.</summary>
    Fill,
    /// <summary>Two rows of squares, light and dark, with a dark edge (a finish line).</summary>
    Checkers,
    /// <summary>A fill of the tint with a few soft bubbles rising through it.</summary>
    Backdrop,
    /// <summary>
    /// An opaque band: the tint over the backdrop drawn before it (its transparency lets the backdrop's colour
    /// through, nothing else), lit along the edge nearer the side of the screen.
    /// </summary>
    SidePanel,
}

/// <summary>
/// A picture by name. The desktop backend draws each name as our own art; the game never draws.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 size, Colour? tint = null, SpriteShape shape = SpriteShape.Painted)
    {
        this.name = name;
        this.size = size;
        this.tint = tint ?? Colour.white;
        this.shape = shape;
    }

    public string name { get; }
    public SpriteShape shape { get; }
    /// <summary>Natural size: world units for sprite renderers, canvas units for UI images.</summary>
    public Vector2 size { get; }
    public Colour tint { get; }
    public override string ToString() => name;
}

/// <summary>Surface of a 3D can: base colour, a second colour and a pattern, or a disabled look.</summary>
public sealed class Material
{
    public string name = "material";
    public Colour colour = Colour.white;
    public Colour accent = Colour.white;
    public Colour band = Colour.white;
    public CanPattern pattern = CanPattern.Plain;
    public float shininess = 0.5f;
    public override string ToString() => name;
}

public enum CanPattern { Plain, Stripes, Band, Dots, Zigzag, Gradient, Stars, Checks }

/// <summary>A can-shaped mesh: a lathe of the given proportions.</summary>
public sealed class Mesh
{
    public string name = "can";
    public float radius = 0.5f;
    public float height = 1.6f;
    /// <summary>How much the top and bottom narrow (0 = straight cylinder).</summary>
    public float neck = 0.15f;
    public int segments = 24;
    public override string ToString() => name;
}

/// <summary>Draws a sprite at its object's transform, in world space.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Colour colour = Colour.white;
    public int sortingOrder;
    /// <summary>Size in world units; the sprite's own size when zero.</summary>
    public Vector2 size;
    public bool flipX;
}

/// <summary>Which mesh a mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> in its material.</summary>
public sealed class MeshRenderer : Component
{
    public Material? material;
    public int sortingOrder;
}

/// <summary>Describes a fizz of particles; the desktop backend simulates and draws them.</summary>
public sealed class ParticleEmitter : Component
{
    public Colour startColour = Colour.white;
    public float startSpeed = 3f;
    /// <summary>Particles per second.</summary>
    public float emissionRate = 60f;
    public float lifetime = 0.6f;
    public float startSize = 0.12f;
    /// <summary>Direction in the object's local frame.</summary>
    public Vector2 direction = new(0, 1);
    public float spreadDegrees = 25f;
    public int sortingOrder = -1;
    /// <summary>One burst when the object becomes active (a pickup sparkle), instead of a stream.</summary>
    public int burst;
    internal int burstSerial;
    /// <summary>With reduced motion, fewer and slower particles.</summary>
    public const float CalmRate = 0.35f, CalmSpeed = 0.6f;
    private bool calm => engine.settings.reducedMotion;
    /// <summary>What is drawn: the emitter's rate, speed and burst, calmer with reduced motion.</summary>
    public float drawnRate => calm ? emissionRate * CalmRate : emissionRate;
    public float drawnSpeed => calm ? startSpeed * CalmSpeed : startSpeed;
    public int drawnBurst => calm && burst > 0 ? Math.Max(1, (int)(burst * CalmRate)) : burst;
    protected internal override void OnEnable() => burstSerial++;
    public int BurstSerial => burstSerial;
}

/// <summary>A 3D box the main camera's ray can hit (shop buttons).</summary>
public sealed class BoxCollider3D : Component
{
    public Vector3 centre;
    public Vector3 size = Vector3.One;
}
