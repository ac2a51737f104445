using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>Holds an element where it started, whatever moved it or its parents during the frame.</summary>
public sealed class UiRectLockPosition : Component
{
    public UiRect? uiRect;
    public Vector3 startPosition;

    protected internal override void OnCreate()
    {
        uiRect = GetComponent<UiRect>();
        startPosition = gameObject.position;
    }

    protected internal override void OnLateTick()
    {
        if (uiRect != null) uiRect.gameObject.position = startPosition;
    }
}
