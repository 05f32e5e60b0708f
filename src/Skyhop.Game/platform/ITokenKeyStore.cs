namespace Skyhop.Game;

/// <summary>The desktop's protected key store: hands out the one key that seals the stored access token.</summary>
public interface ITokenKeyStore
{
    /// <summary>The 32-byte key, made and kept on first use; null when the store cannot give one now.</summary>
    byte[]? GetOrCreateKey();
}
