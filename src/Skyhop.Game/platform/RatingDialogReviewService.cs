using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The desktop's review service: the game's own rating dialog (stars and a comment line). Sending or
/// closing completes the flow, as a store's flow does; a sent rating goes to the event log.
/// <see cref="InjectedError"/> makes the request fail, to try the path of a service error.
/// </summary>
public sealed class RatingDialogReviewService : IReviewService
{
    /// <summary>When set, every request fails with this error (setting SKYHOP_REVIEW_ERROR).</summary>
    public static string? InjectedError = Environment.GetEnvironmentVariable("SKYHOP_REVIEW_ERROR");

    public ReviewOperation<object> RequestReviewFlow()
    {
        var request = new ReviewOperation<object>();
        if (!string.IsNullOrEmpty(InjectedError)) request.Fail(InjectedError);
        else if (PanelRating.instance is null || PanelRating.instance.IsDestroyed) request.Fail("no rating dialog in this scene");
        else request.Complete(PanelRating.instance);
        return request;
    }

    public ReviewOperation<bool> LaunchReviewFlow(object reviewInfo)
    {
        var flow = new ReviewOperation<bool>();
        if (reviewInfo is not PanelRating dialog || dialog.IsDestroyed)
        {
            flow.Fail("the rating dialog is gone");
            return flow;
        }
        dialog.Open((stars, comment, sent) =>
        {
            if (sent) RecordRating(stars, comment);
            flow.Complete(sent);
        });
        return flow;
    }

    static void RecordRating(int stars, string comment)
    {
        bool guest = LoginService.CurLoginServiceType == LoginServiceType.GUEST;
        var store = SaveGameManager.Instance;
        string user = guest ? "Guest" : store.HasData ? store.User.UserID : "";
        EventLog.InDataFolder().Append(user, "REVIEW", "rating",
            [new("Stars", stars.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("Comment", comment)]);
    }
}
