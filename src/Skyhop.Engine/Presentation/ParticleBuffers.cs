namespace Skyhop.Engine;

/// <summary>
/// Particle buffers handed back by effects that stopped running (switched off, their object hidden or gone),
/// kept by length for the next effect that starts to emit, so effects that come and go (a far piece's token
/// sparkles, a new scene's effects) reuse buffers instead of making new ones. A bounded number per length.
/// </summary>
internal sealed class ParticleBuffers
{
    const int KeptPerLength = 64;
    readonly Dictionary<int, Stack<Particle[]>> free = new();

    public Particle[]? Take(int length) =>
        free.TryGetValue(length, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    public void Return(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        if (!free.TryGetValue(buffer.Length, out var stack)) free[buffer.Length] = stack = new Stack<Particle[]>();
        if (stack.Count < KeptPerLength) stack.Push(buffer);
    }
}
