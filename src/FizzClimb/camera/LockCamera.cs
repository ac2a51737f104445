using FizzClimb.platform;

namespace FizzClimb.camera;

/// <summary>Holds its virtual camera at one world X after positioning; aiming and noise work from there.</summary>
public sealed class LockCamera : Component, ICameraExtension
{
    public float m_XPosition;

    public void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Body) state.rawPosition.X = m_XPosition;
    }
}
