using System.Collections;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Asks players who collected enough tokens whether they love the game; a "yes" runs the review flow,
/// which once done without an error ends the asking for good; a "no" starts the count again.
/// </summary>
public class ReviewController : Component
{
    public const string KEY_USER_REVIEW = "KEY_USER_REVIEW";
    public const string KEY_COUNT_TOKEN_TO_REVIEW = "KEY_COUNT_TOKEN_TO_REVIEW";
    public const int AMOUNT_COLLECTION_TOKEN_SHOW_REVIEW = 20;

    public static ReviewController? Instance;

    /// <summary>The review-service manager of the attempt in progress.</summary>
    IReviewService? reviewManager;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true);
    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>True when the review has not been done and 20 tokens or more were collected since the count started.</summary>
    public bool CanShowReview()
    {
        if (Prefs.GetInt(KEY_USER_REVIEW) != 0)
        {
            Log.Debug("Already Reviewed");
            return false;
        }
        if (Prefs.GetInt(KEY_COUNT_TOKEN_TO_REVIEW) < AMOUNT_COLLECTION_TOKEN_SHOW_REVIEW)
        {
            Log.Debug("Trigger Review");
            return false;
        }
        return true;
    }

    public void ShowTheReview() => StartRoutine(StartTheReview());

    /// <summary>Starts the count again from 0.</summary>
    public void RefreshCount() => Prefs.SetInt(KEY_COUNT_TOKEN_TO_REVIEW, 0);

    IEnumerator StartTheReview()
    {
        reviewManager = PlatformServices.ReviewService();
        var request = reviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error is not null || request.Result is null)
        {
            Log.Warning($"The review flow could not be requested: {request.Error}");
            yield break;
        }
        var flow = reviewManager.LaunchReviewFlow(request.Result);
        while (!flow.IsDone) yield return null;
        if (flow.Error is not null)
        {
            Log.Warning($"The review flow failed: {flow.Error}");
            yield break;
        }
        Log.Debug($"Review flow finished (rated: {flow.Result})");
        Prefs.SetInt(KEY_USER_REVIEW, 1);
    }
}
