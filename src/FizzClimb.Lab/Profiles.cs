namespace FizzClimb.Lab;

/// <summary>How a player steers: a held mouse button beside the can, or the arrow keys.</summary>
public enum Control { Mouse, Keys, Auto }

/// <summary>
/// One kind of player, in human figures. Every number below comes from published measurements of people, or is
/// a plain choice of this lab where it says so.
/// </summary>
/// <param name="reactionSeconds">
/// Mean visual reaction time. Simple visual reaction is about 0.23 s in adults (Woods et al. 2015, Front. Hum.
/// Neurosci. 9:131: 231 ms mean over 1,469 participants, slower with age); picking a way between hazards is a
/// choice reaction, slower by Hick's law (Hick 1952, Q. J. Exp. Psychol. 4:11), so a new player takes longer and
/// a practised one, who anticipates, less.
/// </param>
/// <param name="reactionSpread">Spread of one reaction about the mean (Woods et al. 2015: within-person SD about 20 to 30% of the mean).</param>
/// <param name="throughput">
/// Mouse pointing throughput in bits/s: 3.7 to 4.9 bits/s across studies (Soukoreff &amp; MacKenzie 2004, Int. J.
/// Hum.-Comput. Stud. 61:751), so a move of D to a target of width W takes a + log2(D/W + 1) / throughput.
/// </param>
/// <param name="pointingIntercept">The Fitts intercept a, in seconds (Soukoreff &amp; MacKenzie 2004 report intercepts near 0.1 s for the mouse).</param>
/// <param name="updateSeconds">
/// How often the plan is looked at again: visual feedback corrects an aimed movement every 100 to 200 ms or so
/// (Elliott et al. 2010, Psychol. Bull. 136:1023); a practised player corrects more often.
/// </param>
/// <param name="prediction">
/// How much of its own sideways drift over the reaction time the player allows for (0 none, 1 all): an internal
/// model of the hand and the can grows with practice (Wolpert et al. 1995, Science 269:1880). Lab choice.
/// </param>
/// <param name="perceptionNoise">SD, in world units, of where the player judges a thing to be across the screen (lab choice, about a can's width for a novice at a glance).</param>
/// <param name="shakeHz">
/// Shaking rate while charging. People repeat a wrist or arm movement at 3 to 6 Hz at most, slower with a large
/// stroke (Freund 1983, Physiol. Rev. 63:387); a novice shakes well below that.
/// </param>
/// <param name="keyTapHz">Alternate key taps per second while charging by keys (repeated finger movements reach 5 to 7 Hz at most; Freund 1983).</param>
/// <param name="keyHoldSeconds">The shortest press of a key: a keystroke is held about 0.08 to 0.12 s (Dhakal et al. 2018, CHI: 136 M keystrokes).</param>
/// <param name="anticipation">How far (world units) the player keeps from what it knows will close or strike: a practised player knows the press closes and the spike thrusts. Lab choice.</param>
public sealed record PlayerProfile(
    string name,
    string skill,
    Control control,
    float reactionSeconds,
    float reactionSpread,
    float throughput,
    float pointingIntercept,
    float updateSeconds,
    float prediction,
    float perceptionNoise,
    float shakeHz,
    float keyTapHz,
    float keyHoldSeconds,
    float anticipation)
{
    public static readonly PlayerProfile NoviceMouse = new("novice-mouse", "novice", Control.Mouse, 0.35f, 0.08f, 3.7f, 0.12f, 0.2f, 0.3f, 0.18f, 2.5f, 4f, 0.12f, 0.1f);
    public static readonly PlayerProfile CasualMouse = new("casual-mouse", "casual", Control.Mouse, 0.25f, 0.06f, 4.3f, 0.1f, 0.15f, 0.6f, 0.12f, 3f, 5f, 0.1f, 0.3f);
    public static readonly PlayerProfile SkilledMouse = new("skilled-mouse", "skilled", Control.Mouse, 0.18f, 0.04f, 4.9f, 0.08f, 0.1f, 0.9f, 0.07f, 4f, 6.5f, 0.08f, 0.5f);
    public static readonly PlayerProfile NoviceKeys = NoviceMouse with { name = "novice-keys", control = Control.Keys };
    public static readonly PlayerProfile CasualKeys = CasualMouse with { name = "casual-keys", control = Control.Keys };
    public static readonly PlayerProfile SkilledKeys = SkilledMouse with { name = "skilled-keys", control = Control.Keys };
    /// <summary>The game's own autoplayer, which reads the course beyond the screen and the hazards' timers.</summary>
    public static readonly PlayerProfile Auto = new("autoplayer", "auto", Control.Auto, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f);

    public static readonly PlayerProfile[] All = [NoviceMouse, NoviceKeys, CasualMouse, CasualKeys, SkilledMouse, SkilledKeys, Auto];

    public static PlayerProfile? Find(string name) => Array.Find(All, p => p.name == name);
}
