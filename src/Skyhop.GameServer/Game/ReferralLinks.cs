namespace Skyhop.GameServer.Game;

/// <summary>Builds an account's referral link: the sign-up page with the account's code.</summary>
public sealed class ReferralLinks
{
    private string _base = "";

    /// <summary>The public base address (ends in "/"); set once the server knows where it listens.</summary>
    public string BaseUrl
    {
        get => _base;
        set => _base = value.Length == 0 || value.EndsWith('/') ? value : value + "/";
    }

    public string For(string code) => code.Length == 0 || _base.Length == 0 ? "" : $"{_base}signup?ref={Uri.EscapeDataString(code)}";
}
