/*
 * Provides plain data types for JSON tests, which between them hold public fields of many kinds,
 * enums over several underlying types, nested objects, lists, a dictionary and a node that refers
 * to its own type.
 */
using System.Text.Json.Serialization;

namespace Skyhop.Engine.Tests.Json;

// Small records shaped like the ones the game sends and receives.

public class Session
{
    public string AuthToken = null!;
    public string GameSessionId = "0";
}

public class Request : Session
{
    public string EventName = null!;
    public long EventTime;
    public byte[] Data = null!;
}

/// <summary>
/// Casual takes 1 by counting on from Free at 0, while the jump to 7 leaves 2 to 6 without a name.
/// </summary>
public enum Tier { Free, Casual, Hardcore = 7 }
/// <summary>
/// Both values lie beyond the 32-bit range of about 2.1 billion either way, so passing them through
/// an int would lose the number.
/// </summary>
public enum Offset : long { Negative = -5_000_000_000, Positive = 5_000_000_000 }
public enum Small : byte { A = 1, B = 255 }

public class Flags
{
    public Tier Tier;
    public Offset Offset;
    public Small Small;
}

public class Floats
{
    public float Single;
    public double Double;
}

public class Config
{
    public int time_show_ads = 30;
    public int token_per_ads;
}

public struct Point
{
    public int X;
    public int Y;
}

public class Row
{
    public int id;
    public string first_name = null!;
}

public class Board
{
    public string status = null!;
    public Config config = null!;
    public Point origin;
    public Row[] rows = null!;
    public List<Row> more = null!;
    public List<string> names = null!;
    public int[] scores = null!;
    public Dictionary<string, int> counts = null!;
}

public class Mixed
{
    public bool On;
    public sbyte Tiny;
    public ushort Port;
    public uint Big;
    public ulong Huge;
    public string Text = "";
    public int Property { get; set; } = 9;
    public readonly int Fixed = 4;
    [JsonIgnore] public int Skipped = 5;
    public static int Shared = 6;
    public const int Constant = 7;
}

public class Node
{
    public int Value;
    /// <summary>
    /// Null ends the chain; the null! only quiets the nullable check.
    /// </summary>
    public Node Next = null!;
}

public class WithDate
{
    public DateTime When;
}
