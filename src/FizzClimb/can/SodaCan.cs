using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>The one entry point through which the match acts on a racing can.</summary>
public sealed class SodaCan : Component
{
    public MeshRenderer? model;
    public MeshFilter? modelShape;
    public ParticleEmitter? particle;
    public bool isComputer;

    public void launchSoda() { }
    public void launchSoda(float charge) { }
    public bool die() => true;
    public void slowDown() { }
    public void gotItem() { }
    public void gotBubble() { }
    public void stopCamera() { }
    public void stopCharging() { }
    public void setGameStart(bool state) { }
    public void setIsDraggable(bool v) { }
    public float getCharge() => 0;
    public void setSkin(Material texture) { if (model != null) model.material = texture; }
    public void setModel(Mesh mesh) { if (modelShape != null) modelShape.mesh = mesh; }
    public void setParticleColor(Colour c) { if (particle != null) particle.startColour = c; }
}
