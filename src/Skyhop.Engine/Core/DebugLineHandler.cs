using System.Runtime.CompilerServices;

namespace Skyhop.Engine;

/// <summary>Builds a Debug line from <c>$"..."</c> only while Debug lines are kept; otherwise it touches none of its parts.</summary>
[InterpolatedStringHandler]
public ref struct DebugLineHandler
{
    DefaultInterpolatedStringHandler inner;

    /// <summary>Whether the line is being built.</summary>
    public readonly bool IsKept { get; }

    public DebugLineHandler(int literalLength, int formattedCount, out bool isKept)
    {
        isKept = Log.WritesDebug;
        IsKept = isKept;
        inner = isKept ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => inner.AppendFormatted(value, alignment);
    public void AppendFormatted(string? value) => inner.AppendFormatted(value);

    /// <summary>The built text; the handler is spent afterwards.</summary>
    public string ToStringAndClear() => IsKept ? inner.ToStringAndClear() : string.Empty;
}
