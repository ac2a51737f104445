using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>
/// A press of jaws on both sides of the track. The pool picks which sides will close and they light up; when a
/// racing can enters the press's trigger the lit jaws slide towards the middle.
/// </summary>
public sealed class HydraulicPress : Component
{
    public List<Press> leftPresses = new();
    public List<Press> rightPresses = new();
    /// <summary>Lit look: entry 0 for left jaws, entry 1 for right jaws.</summary>
    public List<Sprite> spritesActivated = new();
    /// <summary>Unlit look: entry 0 for left jaws, entry 1 for right jaws.</summary>
    public List<Sprite> spritesInactive = new();
    /// <summary>How far a jaw travels when only its side closes; half of it when both do.</summary>
    public float distance;
    public float speed;
    public bool moveRight;
    public bool moveLeft;
    public bool testRight;
    public bool testLeft;

    private readonly List<SceneObject> _transforms = new(2);

    protected internal override void OnStart()
    {
        resetPress();
        moveRight = testRight;
        moveLeft = testLeft;
        setLights();
    }

    public void initializePresses()
    {
        for (int i = 0; i < rightPresses.Count; i++) rightPresses[i].setStartingPoint();
        for (int i = 0; i < leftPresses.Count; i++) leftPresses[i].setStartingPoint();
    }

    public void resetPress()
    {
        moveRight = false;
        moveLeft = false;
        for (int i = 0; i < rightPresses.Count; i++)
        {
            rightPresses[i].setSprite(spritesInactive[1]);
            rightPresses[i].setLight(false);
            rightPresses[i].resetPress();
        }
        for (int i = 0; i < leftPresses.Count; i++)
        {
            leftPresses[i].setSprite(spritesInactive[0]);
            leftPresses[i].setLight(false);
            leftPresses[i].resetPress();
        }
    }

    public void setHydraulicPressesMovement(bool moveR, bool moveL)
    {
        moveLeft = moveL;
        moveRight = moveR;
        setLights();
    }

    public void setLights()
    {
        if (moveLeft)
            for (int i = 0; i < leftPresses.Count; i++)
            {
                leftPresses[i].setSprite(spritesActivated[0]);
                leftPresses[i].setLight(true);
            }
        if (moveRight)
            for (int i = 0; i < rightPresses.Count; i++)
            {
                rightPresses[i].setSprite(spritesActivated[1]);
                rightPresses[i].setLight(true);
            }
    }

    public void movePresses()
    {
        float d = distance;
        if (moveLeft)
        {
            leftPresses[0].setLight(true);
            if (moveRight) d *= 0.5f;
            for (int i = 0; i < leftPresses.Count; i++) leftPresses[i].move(d, speed);
        }
        if (moveRight)
        {
            rightPresses[0].setLight(true);
            for (int i = 0; i < rightPresses.Count; i++) rightPresses[i].move(-d, speed);
        }
    }

    protected internal override void OnTriggerContact(BoxCollider2D other)
    {
        if (Racer.Is(other)) movePresses();
    }

    /// <summary>The first left jaw, then the first right jaw. The list is reused by the next call.</summary>
    public List<SceneObject> getPressTransforms()
    {
        _transforms.Clear();
        _transforms.Add(leftPresses[0].gameObject);
        _transforms.Add(rightPresses[0].gameObject);
        return _transforms;
    }
}
