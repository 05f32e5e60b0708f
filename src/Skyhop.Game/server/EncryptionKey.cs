namespace Skyhop.Game;

/// <summary>The inner record of a sealed envelope: the IV, the ciphertext and the tag, each as text.</summary>
public struct EncryptionKey
{
    /// <summary>Base64 of the 16-byte initialisation vector.</summary>
    public string iv;
    /// <summary>Base64 of the ciphertext.</summary>
    public string value;
    /// <summary>HMAC-SHA256 over iv followed by value, as 64 lower-case hexadecimal digits.</summary>
    public string mac;
}
