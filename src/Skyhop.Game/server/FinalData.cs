namespace Skyhop.Game;

/// <summary>The request body: the UTF-8 bytes of the sealed envelope around the inner record.</summary>
public sealed class FinalData
{
    public byte[] Data = [];
}
