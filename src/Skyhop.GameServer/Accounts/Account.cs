using System.Data.Common;
using Skyhop.GameServer.Data;

namespace Skyhop.GameServer.Accounts;

/// <summary>One platform account with its game data, as stored.</summary>
public sealed record Account(
    long Id, string Email, string Name, long Purple, long Yellow, long Hearts, string SaveText, long SaveSession,
    long SaveTime, int Tier, long TierExpires, double PercentPurple, double PercentYellow, int TimeShowAds,
    int TokenPerAds, string ReferralCode, long CurrentSession)
{
    public const string Columns =
        "id, email, name, purple, yellow, hearts, save_text, save_session, save_time, tier, tier_expires, " +
        "percent_purple, percent_yellow, time_show_ads, token_per_ads, referral_code, current_session";

    public static Account Read(DbDataReader r) => new(
        r.Long(0), r.Text(1), r.Text(2), r.Long(3), r.Long(4), r.Long(5), r.Text(6), r.Long(7), r.Long(8),
        (int)r.Long(9), r.Long(10), r.Double(11), r.Double(12), (int)r.Long(13), (int)r.Long(14), r.Text(15), r.Long(16));

    /// <summary>The id the game knows the account by.</summary>
    public string UserId => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The supporter tier in force at the instant; an expired tier is the free tier.</summary>
    public int TierAt(long nowMs) => TierExpires != 0 && TierExpires <= nowMs ? 0 : Tier;
}
