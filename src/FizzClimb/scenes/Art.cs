using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>
/// Every picture the game shows, by name. The desktop backend paints each name as our own art, or makes the
/// shape a sprite is marked with; a name it does not know is drawn as a plain tinted rounded box, so a new
/// sprite never breaks a frame (and a test fails on it).
/// World sprites are sized in world units, UI sprites in canvas units.
/// </summary>
public static class Art
{
    // world
    public static readonly Sprite Coin = new("coin", new Vector2(0.5f, 0.5f));
    public static readonly Sprite SawBlade = new("saw", new Vector2(1.1f, 1.1f));
    public static readonly Sprite Spike = new("spike", new Vector2(0.8f, 2.4f));
    public static readonly Sprite SpikeBase = new("spike_base", new Vector2(1.2f, 0.35f));
    public static readonly Sprite SpikeShaft = new("spike_shaft", new Vector2(0.32f, 6f), Colour.Hex(0x8A94A6));
    public static readonly Sprite PressJawLeft = new("press_jaw_left", new Vector2(2.6f, 1.0f));
    public static readonly Sprite PressJawRight = new("press_jaw_right", new Vector2(2.6f, 1.0f));
    public static readonly Sprite PressJawLeftLit = new("press_jaw_left_lit", new Vector2(2.6f, 1.0f));
    public static readonly Sprite PressJawRightLit = new("press_jaw_right_lit", new Vector2(2.6f, 1.0f));
    public static readonly Sprite PressLight = new("press_light", new Vector2(0.35f, 0.35f));
    public static readonly Sprite Bubble = new("bubble", new Vector2(1.5f, 1.5f));
    public static readonly Sprite SpeedItem = new("speed_item", new Vector2(0.7f, 0.7f));
    public static readonly Sprite BubbleItem = new("bubble_item", new Vector2(0.7f, 0.7f));
    public static readonly Sprite MagnetItem = new("magnet_item", new Vector2(0.7f, 0.7f));
    public static readonly Sprite MagnetField = new("magnet_field", new Vector2(3f, 3f));
    public static readonly Sprite Plastic = new("plastic", new Vector2(0.8f, 0.8f));
    public static readonly Sprite FinishLine = new("finish_line", new Vector2(7f, 0.6f), shape: SpriteShape.Checkers);
    public static readonly Sprite Sparkle = new("sparkle", new Vector2(0.6f, 0.6f));
    public static readonly Sprite Cloud = new("cloud", new Vector2(2.4f, 1.1f));
    public static readonly Sprite LaunchPad = new("launch_pad", new Vector2(2.2f, 0.5f));
    public static readonly Sprite Shadow = new("shadow", new Vector2(1f, 0.3f));

    // screen
    public static readonly Sprite CoinIcon = new("ui_coin", new Vector2(64, 64));
    public static readonly Sprite Warning = new("ui_warning", new Vector2(90, 90));
    public static readonly Sprite ShopIcon = new("ui_shop", new Vector2(110, 110));
    public static readonly Sprite ShopIconNew = new("ui_shop_new", new Vector2(110, 110));
    public static readonly Sprite SoundOn = new("ui_sound_on", new Vector2(90, 90));
    public static readonly Sprite SoundOff = new("ui_sound_off", new Vector2(90, 90));
    public static readonly Sprite NotificationDot = new("ui_dot", new Vector2(36, 36));
    public static readonly Sprite Finger = new("ui_finger", new Vector2(120, 140));
    public static readonly Sprite ArrowLeft = new("ui_arrow_left", new Vector2(110, 110));
    public static readonly Sprite ArrowRight = new("ui_arrow_right", new Vector2(110, 110));
    public static readonly Sprite ArrowUp = new("ui_arrow_up", new Vector2(110, 110));
    public static readonly Sprite ArrowDown = new("ui_arrow_down", new Vector2(110, 110));
    public static readonly Sprite Star = new("ui_star", new Vector2(80, 80));
    public static readonly Sprite Trophy = new("ui_trophy", new Vector2(180, 180));
    /// <summary>A silver medal: the end panel's art after the rival crossed first.</summary>
    public static readonly Sprite Medal = new("ui_medal", new Vector2(180, 180));
    /// <summary>A round badge in the rival can's paint, its mark on the progress bar.</summary>
    public static readonly Sprite RivalMarker = new("ui_rival", new Vector2(40, 40));
    /// <summary>A tag with a point at its foot, for a name held over a can.</summary>
    public static readonly Sprite Tag = new("ui_tag", new Vector2(100, 60));
    public static readonly Sprite Crack = new("ui_crack", new Vector2(180, 180));
    public static readonly Sprite Play = new("ui_play", new Vector2(90, 90));
    public static readonly Sprite Back = new("ui_back", new Vector2(90, 90));
    public static readonly Sprite Close = new("ui_close", new Vector2(80, 80));
    public static readonly Sprite Lock = new("ui_lock", new Vector2(64, 64));
    public static readonly Sprite Gift = new("ui_gift", new Vector2(140, 140));
    public static readonly Sprite Title = new("ui_title", new Vector2(620, 300));
    public static readonly Sprite MouseTracker = new("ui_touch_ring", new Vector2(110, 110));
    public static readonly Sprite Backdrop = new("ui_backdrop", new Vector2(750, 1334), shape: SpriteShape.Backdrop);
    /// <summary>A side strip of the backdrop (a wall beside the course), tinted with the backdrop's colour.</summary>
    public static readonly Sprite BackdropSide = new("ui_backdrop_side", new Vector2(64, 1334), shape: SpriteShape.Fill);
    /// <summary>A side panel framing the course, opaque over the backdrop; the backend lights its outer edge.</summary>
    public static readonly Sprite SidePanel = new("ui_side_panel", new Vector2(40, 1334), shape: SpriteShape.SidePanel);
}
