namespace FizzClimb.scenes;

/// <summary>
/// Every sound the game plays, by name. The desktop backend synthesises each one; a test fails on a name here
/// that it cannot make.
/// </summary>
public static class Sounds
{
    public const string Coin = "coin";
    public const string Combo = "combo";
    public const string Launch = "launch";
    public const string Hit = "hit";
    public const string Item = "item";
    public const string Bubble = "bubble";
    public const string Buy = "buy";
    public const string Button = "button";
    public const string Countdown = "countdown";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Plastic = "plastic";

    public static readonly string[] All = [Coin, Combo, Launch, Hit, Item, Bubble, Buy, Button, Countdown, Win, Lose, Plastic];
}
