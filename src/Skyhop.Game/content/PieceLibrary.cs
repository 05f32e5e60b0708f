using System.Reflection;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The level pieces written by the designers: every content/pieces/*.json file, built into the game and read
/// once. Adding a piece is adding a file; the follow-up names are checked when the library is read.
/// </summary>
public static class PieceLibrary
{
    const string ResourcePrefix = "Skyhop.Game.pieces.";
    static volatile IReadOnlyList<PieceData>? all;
    static readonly object loading = new();

    /// <summary>Every piece, sorted by name. Read once, by whichever thread asks first (a start-up may read it in the background).</summary>
    public static IReadOnlyList<PieceData> All
    {
        get
        {
            if (all is { } ready) return ready;
            lock (loading) return all ??= Load();
        }
    }

    /// <summary>The piece with this name; throws for an unknown name.</summary>
    public static PieceData Get(string name)
    {
        foreach (var piece in All)
            if (piece.name == name) return piece;
        throw new KeyNotFoundException($"There is no level piece named '{name}'.");
    }

    static List<PieceData> Load()
    {
        var assembly = typeof(PieceLibrary).Assembly;
        var pieces = new List<PieceData>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(ResourcePrefix, StringComparison.Ordinal)) continue;
            pieces.Add(Read(assembly, resource));
        }
        pieces.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        Check(pieces);
        return pieces;
    }

    static PieceData Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        var piece = PlainJson.Deserialize<PieceData>(reader.ReadToEnd());
        if (piece.name.Length == 0) throw new InvalidDataException($"The level piece in '{resource}' has no name.");
        return piece;
    }

    /// <summary>Names are unique, follow-ups exist, the types are known and a breakable piece starts with its two states, every gap has a death zone under it.</summary>
    public static void Check(IReadOnlyList<PieceData> pieces)
    {
        var names = new HashSet<string>();
        foreach (var p in pieces)
            if (!names.Add(p.name)) throw new InvalidDataException($"Two level pieces are named '{p.name}'.");
        foreach (var p in pieces)
        {
            if (!Enum.TryParse<WorldBit.Type>(p.type, out var type)) throw new InvalidDataException($"'{p.name}' has the unknown type '{p.type}'.");
            if (!p.levelEnd && p.matchingWorlds.Length == 0) throw new InvalidDataException($"'{p.name}' has nothing that may follow it.");
            foreach (var next in p.matchingWorlds)
                if (!names.Contains(next)) throw new InvalidDataException($"'{p.name}' is followed by '{next}', which does not exist.");
            if (type == WorldBit.Type.Breakable && (p.parts.Count < 2 || p.parts[0].kind != "group" || p.parts[1].kind != "group"))
                throw new InvalidDataException($"The breakable piece '{p.name}' must start with its broken and its intact group.");
            if (p.entry.Length != 6) throw new InvalidDataException($"'{p.name}' needs an entry zone of six numbers.");
            if (p.levelEnd && (p.flagZone.Length != 6 || !p.parts.Exists(part => part.kind == "flag")))
                throw new InvalidDataException($"The level-end piece '{p.name}' needs a flag and a flag zone.");
            PieceGaps.Check(p, WorldBuilder.PieceLength);
        }
        // The first piece of a level is drawn until one with a minimum level of 0 or more comes up.
        if (!pieces.Any(p => !p.levelEnd && p.minimumLevel >= 0)) throw new InvalidDataException("No level piece may open a level.");
        if (pieces.Count(p => p.levelEnd) != 1) throw new InvalidDataException("There must be exactly one level-end piece.");
    }
}
