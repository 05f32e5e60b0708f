using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The login service: the current login type, read by every Part that treats guests apart.</summary>
public sealed class LoginService : Component
{
    /// <summary>The current login type; a guest until a stored login is restored.</summary>
    public static LoginServiceType CurLoginServiceType = LoginServiceType.GUEST;
}
