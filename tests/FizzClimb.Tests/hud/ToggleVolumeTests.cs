/*
 * Checks the sound button: it mutes the engine's audio, swaps its picture, stores the choice and
 * ignores presses that follow too quickly. Rig opens an engine on a data folder and loads a scene
 * with only the button, so building a second Rig on the same folder acts as the next run of the
 * game.
 */
using FizzClimb.hud;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.Tests.shop;

namespace FizzClimb.Tests.hud;

public class ToggleVolumeTests : IDisposable
{
    private readonly string _dir = ShopTestKit.TempDir();

    public void Dispose() => ShopTestKit.DeleteDir(_dir);

    private sealed class Rig : IDisposable
    {
        public readonly Engine engine;
        /// <summary>
        /// Both fields are filled by the scene's builder, which runs inside LoadSceneNow, so they
        /// can be used once the constructor returns.
        /// </summary>
        public ToggleVolume toggle = null!;
        public UiImage image = null!;

        public Rig(string dir)
        {
            engine = new Engine(new Storage(dir));
            engine.RegisterScene("Menu", scene =>
            {
                var button = scene.Add("Sound");
                image = button.AddComponent<UiImage>();
                toggle = button.AddComponent<ToggleVolume>();
                // The order matters: the first picture stands for sound on, the second for sound
                // off.
                toggle.sprites = [Art.SoundOn, Art.SoundOff];
                toggle.img = image;
            });
            engine.LoadSceneNow("Menu");
        }

        public void Dispose() => engine.Dispose();
    }

    /// <summary>
    /// Must be called before a Rig is built, since the button reads the value at its start; waiting
    /// for the write makes sure the file is there by then.
    /// </summary>
    private void StorePreference(int value)
    {
        var storage = new Storage(_dir);
        new Preferences(storage).SetInt(ToggleVolume.MuteKey, value);
        storage.WaitForWrites();
    }

    /// <summary>
    /// Nothing stored and 0 both mean sound on, and the other numbers tried, even -1, mean muted.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(-1, true)]
    public void AtStart_TheStoredChoiceSetsTheGlobalPauseAndThePicture(int? stored, bool muted)
    {
        if (stored is int value) StorePreference(value);
        using var rig = new Rig(_dir);

        Assert.Equal(muted, rig.engine.audio.paused);
        Assert.Same(muted ? Art.SoundOff : Art.SoundOn, rig.image.sprite);
        Assert.True(rig.toggle.canToggle);
    }

    [Fact]
    public void APressInsideTheLockChangesNothing_AndTheStoredValueFollowsEachAcceptedPress()
    {
        using (var rig = new Rig(_dir))
        {
            var e = rig.engine;
            rig.toggle.toggle();
            Assert.True(e.audio.paused);
            Assert.Same(Art.SoundOff, rig.image.sprite);
            Assert.Equal(1, e.preferences.GetInt(ToggleVolume.MuteKey));

            // At 0.1 s the second press is ignored as a whole: sound, picture and stored value all
            // stay. By 0.3 s the button accepts again.
            ShopTestKit.Frames(e, 6); // 0.1 s
            rig.toggle.toggle();
            Assert.True(e.audio.paused);
            Assert.Same(Art.SoundOff, rig.image.sprite);
            Assert.Equal(1, e.preferences.GetInt(ToggleVolume.MuteKey));

            ShopTestKit.Frames(e, 12); // 0.3 s after the first press
            rig.toggle.toggle();
            Assert.False(e.audio.paused);
            Assert.Same(Art.SoundOn, rig.image.sprite);
            Assert.Equal(0, e.preferences.GetInt(ToggleVolume.MuteKey));

            ShopTestKit.Frames(e, 18);
            rig.toggle.toggle();
            Assert.True(e.audio.paused);
        }

        using var next = new Rig(_dir); // the next run starts as the last press left it
        Assert.True(next.engine.audio.paused);
        Assert.Same(Art.SoundOff, next.image.sprite);
    }

    [Fact]
    public void WhileMuted_NoEffectIsPlayed()
    {
        StorePreference(1);
        using var rig = new Rig(_dir);
        rig.engine.audio.Play("coin");
        Assert.Equal(0, rig.engine.audio.playedCount);
        // The effect asked for while muted is dropped, not kept for later: after unmuting, the
        // count is 1 and not 2.
        rig.toggle.toggle();
        rig.engine.audio.Play("coin");
        Assert.Equal(1, rig.engine.audio.playedCount);
    }
}
