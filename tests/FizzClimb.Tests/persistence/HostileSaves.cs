using System.Text;

namespace FizzClimb.Tests.persistence;

/// <summary>Save files an unlucky or hostile user may hand the game, built byte by byte.</summary>
public static class HostileSaves
{
    /// <summary>What the platform's serialiser writes without member types: level 7, 4321 coins, skin 2, login day 3, skins 0 and 2.</summary>
    public static byte[] Compact() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "persistence", "fixtures", "compact-layout.save"));

    /// <summary>
    /// About 200 KB: one layout of 20,000 empty member names, then ClassWithId records reusing it, each covered by
    /// one run of nulls. A reader that gives every object its member slots asks for gigabytes.
    /// </summary>
    public static byte[] ReusedLayout(string className = "Save", bool typed = false)
    {
        const int members = 20000;
        using var bytes = new MemoryStream();
        using var w = new BinaryWriter(bytes, new UTF8Encoding(false));
        w.Write((byte)0);
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        w.Write((byte)12);
        w.Write(2);
        w.Write("Lib");
        w.Write((byte)(typed ? 5 : 3));
        w.Write(1);
        w.Write(className);
        w.Write(members);
        for (int i = 0; i < members; i++) w.Write("");
        if (typed)
            for (int i = 0; i < members; i++) w.Write((byte)2); // Object: every value a record
        w.Write(2);
        w.Write((byte)14);
        w.Write(members);
        for (int id = 3; bytes.Length < 200_000; id++)
        {
            w.Write((byte)1);
            w.Write(id);
            w.Write(1);
            w.Write((byte)14);
            w.Write(members);
        }
        w.Write((byte)11);
        w.Flush();
        return bytes.ToArray();
    }
}
