using System.Reflection;
using System.Text.RegularExpressions;
using FizzClimb.Desktop.audio;
using FizzClimb.Desktop.rendering;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.desktop;

/// <summary>
/// The game names its sounds and pictures; the desktop program makes them. A name with nothing behind it would
/// play nothing or show a plain box, so it fails here.
/// </summary>
public partial class GameNamesTests
{
    [GeneratedRegex(@"\.Play\(\s*""([^""]*)""")]
    private static partial Regex PlayLiteral();

    [GeneratedRegex(@"\b\w*Sound\s*=\s*""([^""]*)""")]
    private static partial Regex SoundLiteral();

    [GeneratedRegex(@"new\s+Sprite\(\s*""([^""]*)""")]
    private static partial Regex SpriteLiteral();

    private static IEnumerable<(string file, string text)> LibrarySource()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "FizzClimb.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("repository root");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "FizzClimb"), "*.cs", SearchOption.AllDirectories))
            if (!file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
                yield return (Path.GetFileName(file), File.ReadAllText(file));
    }

    [Fact]
    public void EverySoundTheGameNames_IsSynthesised()
    {
        Assert.Equal(Sounds.All.Length, Sounds.All.Distinct().Count());
        foreach (var name in Sounds.All)
        {
            Assert.True(EffectSynth.Makes(name), $"no effect for the sound '{name}'");
            Assert.NotEmpty(EffectSynth.Make(name));
        }
        Assert.Equal(Sounds.All, EffectSynth.Names);

        // a name written out in the source instead of taken from the list
        var loose = new List<string>();
        foreach (var (file, text) in LibrarySource())
        foreach (var regex in new[] { PlayLiteral(), SoundLiteral() })
        foreach (Match m in regex.Matches(text))
            if (!Sounds.All.Contains(m.Groups[1].Value)) loose.Add($"{file}: '{m.Groups[1].Value}'");
        Assert.Empty(loose);
    }

    [Fact]
    public void EveryPictureTheGameNames_IsPaintedOrMade()
    {
        var painted = new HashSet<string>(SpriteAtlas.PaintedNames());
        var sprites = typeof(Art).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Sprite)).Select(f => (Sprite)f.GetValue(null)!).ToList();
        Assert.True(sprites.Count > 40);
        var missing = sprites.Where(s => s.shape == SpriteShape.Painted && !painted.Contains(s.name)).Select(s => s.name).ToList();

        // a sprite made outside the art table must be painted too
        foreach (var (file, text) in LibrarySource())
        foreach (Match m in SpriteLiteral().Matches(text))
            if (file != "Art.cs" && !painted.Contains(m.Groups[1].Value)) missing.Add($"{file}: '{m.Groups[1].Value}'");
        Assert.Empty(missing);
    }
}
