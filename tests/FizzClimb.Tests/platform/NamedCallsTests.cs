/*
 * Checks the table of operations that can be called by name, first with a small base and derived
 * pair, then against the game's own source. The source scan picks names out of the text with two
 * patterns, matches the type name to a component type of the game's assembly, runs that type's
 * static constructor and looks the name up. It needs the source tree, which it finds by walking up
 * from the test's folder.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

public partial class NamedCallsTests
{
    private class Base : Component
    {
        static Base() => NamedCalls.Add<Base>(nameof(ring), static b => b.ring());
        public int rung;
        public void ring() => rung++;
    }

    private sealed class Derived : Base { }

    [Fact]
    public void A_name_listed_on_a_base_type_is_found_for_its_subtypes_and_an_unlisted_one_is_not()
    {
        // The entry is added by Base's static constructor, which typeof and nameof do not trigger.
        // Without this line Find would run before the first instance exists and come back empty.
        RuntimeHelpers.RunClassConstructor(typeof(Base).TypeHandle);
        var call = NamedCalls.Find(typeof(Derived), nameof(Base.ring));
        Assert.NotNull(call);
        var d = new Derived();
        call(d);
        Assert.Equal(1, d.rung);
        Assert.Null(NamedCalls.Find(typeof(Derived), "noSuchMethod"));
    }

    /// <summary>
    /// Takes ping from Invoke(nameof(ping), 1f); a qualified name such as nameof(Counter.ring) does
    /// not match.
    /// </summary>
    [GeneratedRegex(@"\b(?:Invoke|IsInvoking)\(\s*nameof\((\w+)\)")]
    private static partial Regex OwnCall();

    [GeneratedRegex(@"\.Call\([^,()]+,\s*nameof\((\w+)\.(\w+)\)\)")]
    private static partial Regex AnimationCall();

    /// <summary>
    /// Every delayed call and animation event the game names in its source reaches a listed operation, so a
    /// forgotten entry in a component's static constructor fails here rather than in the middle of a race.
    /// </summary>
    [Fact]
    public void Every_operation_the_game_calls_by_name_is_listed()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "FizzClimb.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("repository root");
        var types = new Dictionary<string, Type>();
        foreach (var t in typeof(GameManager).Assembly.GetTypes())
            if (t.IsSubclassOf(typeof(Component)) && !t.IsNested) types[t.Name] = t;

        var missing = new List<string>();
        var seen = 0;
        void Check(string typeName, string method, string file)
        {
            seen++;
            if (!types.TryGetValue(typeName, out var type))
            {
                missing.Add($"{file}: no component type {typeName}");
                return;
            }
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            if (NamedCalls.Find(type, method) == null) missing.Add($"{file}: {typeName}.{method} is not listed in NamedCalls");
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "FizzClimb"), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            var name = Path.GetFileNameWithoutExtension(file);
            // A bare name belongs to the type it is written in, and the file's name stands for
            // that type, so a component that makes such calls has to live in a file named after
            // it.
            foreach (Match m in OwnCall().Matches(text)) Check(name, m.Groups[1].Value, name);
            foreach (Match m in AnimationCall().Matches(text)) Check(m.Groups[1].Value, m.Groups[2].Value, name);
        }
        Assert.True(seen > 0, "the source scan found no calls by name; has the pattern changed?");
        Assert.Empty(missing);
    }
}
