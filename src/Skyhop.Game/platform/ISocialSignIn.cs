namespace Skyhop.Game;

/// <summary>The social sign-in kits (Facebook, Google, Twitter) behind one small interface.</summary>
public interface ISocialSignIn
{
    void Init(LoginServiceType type);
    /// <summary>Signs in; <paramref name="outcome"/> is called once with the profile and its status.</summary>
    void Login(LoginServiceType type, Action<ProfileData> outcome);
    void LogOut(LoginServiceType type);
}
