using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>One jaw of a press: it creeps, pauses once, then slams towards the middle.</summary>
public sealed class Press : Component
{
    /// <summary>Share of the way covered at the creeping speed.</summary>
    public const float CreepShare = 0.15f;
    public const float CreepFactor = 0.8f;
    public const float PauseSeconds = 0.4f;
    /// <summary>A jaw this close to its target has arrived.</summary>
    public const float Arrived = 0.1f;

    public SceneObject? light;
    public float speed;
    public SpriteRenderer? spriteRenderer;
    /// <summary>+1 for a jaw left of the middle (it closes rightwards), -1 otherwise.</summary>
    public int dir;
    public float startingPosX;

    protected internal override void OnStart() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    public void setStartingPoint()
    {
        float x = gameObject.position.X;
        dir = x >= 0f ? -1 : 1;
        startingPosX = x;
    }

    public void setSprite(Sprite sprite)
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) spriteRenderer.sprite = sprite;
    }

    public void setLight(bool state) => light?.SetActive(state);

    public void move(float distance, float sp)
    {
        speed = sp;
        StartSequence(moveToPoint(distance));
    }

    public void resetPress()
    {
        var p = gameObject.position;
        gameObject.position = new Vector3(startingPosX, p.Y, p.Z);
        StopAllSequences();
    }

    public IEnumerator<Wait> moveToPoint(float distanceToMove)
    {
        var start = gameObject.position;
        var target = start + new Vector3(distanceToMove, 0f, 0f);
        float full = Vector3.Distance(start, target);
        bool waited = false;
        while (true)
        {
            float cur = Vector3.Distance(gameObject.position, target);
            if (cur <= Arrived) yield break;
            float multiplier = 1f;
            if (MathF.Abs(full - cur) < full * CreepShare)
            {
                multiplier = CreepFactor;
                yield return Wait.EndOfFrame;
            }
            else if (!waited)
            {
                waited = true;
                yield return Wait.Seconds(PauseSeconds);
            }
            var p = gameObject.position;
            float step = Time.deltaTime * speed * multiplier * dir;
            float x = p.X + step;
            // a long frame must not carry the jaw past its target, where it would never arrive
            float towards = target.X - p.X;
            if (MathF.Sign(step) == MathF.Sign(towards) && MathF.Abs(step) >= MathF.Abs(towards)) x = target.X;
            gameObject.position = new Vector3(x, p.Y, p.Z);
            yield return Wait.EndOfFrame;
        }
    }
}
