using System.Buffers;
using System.Text;
using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The save pack: the saved record under "SaveData". Its plain-record JSON is the save text.</summary>
public sealed class PlayerSavePack
{
    public PlayerSaveData SaveData = new();

    /// <summary>The save text: no white space, shifted values as decimal integers.</summary>
    public string ToSaveText() => PlainJson.Serialize(this);

    /// <summary>Appends the save text's bytes (ASCII, the same as <see cref="ToSaveText"/>) to <paramref name="output"/>.</summary>
    public void WriteSaveText(IBufferWriter<byte> output) => PlainJson.Serialize(this, output);

    /// <summary>
    /// Reads a save text. Missing keys keep a new pack's values and unknown keys are ignored; text
    /// that is not a save pack throws <see cref="FormatException"/> (and nothing else).
    /// </summary>
    /// <remarks>
    /// The save text is always an object and never holds null (a text or record without a value is
    /// written as "" or as a new record), so a text that is not an object or that holds null somewhere
    /// is no save: reading it as a fresh pack would let the next save destroy the good backup.
    /// </remarks>
    public static PlayerSavePack FromSaveText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            RequireSaveShape(text);
            return PlainJson.Deserialize<PlayerSavePack>(text);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Not a save text: {e.Message}", e);
        }
    }

    static void RequireSaveShape(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = 64 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"the text is {reader.TokenType}, not a JSON object.");
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.Null) throw new JsonException($"null at byte {reader.TokenStartIndex}.");
    }
}
