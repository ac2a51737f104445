using System.Numerics;

namespace FizzClimb.platform;

/// <summary>
/// The local pose of an object that the physics steps move, before and after the latest step, and the
/// correction that draws it in between: after the frame's steps the loop blends the two by the part of a
/// step left over. The correction rides on the live pose, so a turn made by code between steps still shows;
/// a position set by code since the last step is an outright move and is drawn as it is.
/// </summary>
internal sealed class PoseHistory
{
    private Vector3 _prevPosition, _position;
    private Quaternion _prevRotation = Quaternion.Identity, _rotation = Quaternion.Identity;
    private Vector3 _shift;
    private Quaternion _turn = Quaternion.Identity;

    /// <summary>Both poses become the live one: nothing is drawn sliding across the jump.</summary>
    public void Snap(SceneObject o)
    {
        _prevPosition = _position = o.localPosition;
        _prevRotation = _rotation = o.localRotation;
        _shift = Vector3.Zero;
        _turn = Quaternion.Identity;
    }

    public void BeforeStep(SceneObject o)
    {
        _prevPosition = o.localPosition;
        _prevRotation = o.localRotation;
    }

    public void AfterStep(SceneObject o)
    {
        _position = o.localPosition;
        _rotation = o.localRotation;
    }

    /// <summary>The correction for this frame; <paramref name="alpha"/> is the part of a step left over (0 to 1).</summary>
    public void Blend(float alpha)
    {
        _shift = (_position - _prevPosition) * (alpha - 1f);
        _turn = _rotation == _prevRotation
            ? Quaternion.Identity
            : Quaternion.Normalize(Quaternion.Slerp(_prevRotation, _rotation, alpha) * Quaternion.Conjugate(_rotation));
    }

    /// <summary>The drawn local pose for a live one.</summary>
    public void Apply(ref Vector3 position, ref Quaternion rotation)
    {
        if (position != _position) return; // moved outright since the last step
        position += _shift;
        if (!_turn.IsIdentity) rotation = Quaternion.Normalize(_turn * rotation);
    }
}
