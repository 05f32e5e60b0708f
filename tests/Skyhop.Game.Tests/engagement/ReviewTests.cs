/*
 * Checks when the game asks for a review and what each answer does to the two saved values behind
 * it, the token count and the reviewed flag. Tests set the count in Prefs, open a popup that may
 * bring the yes/no question along, and click through to the rating dialog. They then read Prefs
 * and CanShowReview to see whether the question would come again. Failing services replace the
 * normal one through PlatformServices.ReviewService or an injected error.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.Engagement;

public class ReviewTests
{
    const string Count = ReviewController.KEY_COUNT_TOKEN_TO_REVIEW;
    const string Reviewed = ReviewController.KEY_USER_REVIEW;

    static GameObject YesNo => PanelYesNo(GameManager.instance!).GameObject;
    static PanelYesNo PanelYesNo(GameManager manager) => manager.panelYesNo!;

    /// <summary>A service whose request or launch fails.</summary>
    sealed class FailingReview(bool requestFails) : IReviewService
    {
        public ReviewOperation<object> RequestReviewFlow()
        {
            var op = new ReviewOperation<object>();
            // The operation is already finished when it is returned. With requestFails false the
            // request succeeds, so that the launch below is the step that fails.
            if (requestFails) op.Fail("service unavailable");
            else op.Complete(new object());
            return op;
        }

        public ReviewOperation<bool> LaunchReviewFlow(object reviewInfo)
        {
            var op = new ReviewOperation<bool>();
            op.Fail("flow broke");
            return op;
        }
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void The_question_comes_with_the_continue_popup_from_20_tokens_on(int tokens, bool asked)
    {
        var game = new GameSceneHost();
        // The two cases sit on either side of the limit: 19 tokens don't bring the question, 20
        // do.
        Prefs.SetInt(Count, tokens);
        game.Manager.OpenPopupContinue();
        game.Host.Step();
        Assert.Equal(asked, YesNo.ActiveSelf);
        if (asked) Assert.Equal("Do you love Skyhop?", PanelYesNo(game.Manager).txtTitle!.Text);
        // The question comes on top of the continue popup and must not replace it.
        Assert.True(game.Manager.popupContinue!.GameObject.ActiveSelf);
    }

    [Fact]
    public void No_at_25_tokens_starts_the_count_again_and_the_question_returns_after_20_more()
    {
        var game = new GameSceneHost();
        Prefs.SetInt(Count, 25);
        game.Manager.OpenPopupNoMoreHeart();
        game.Host.Step();
        game.Click("No");
        Assert.Equal(0, Prefs.GetInt(Count));
        Assert.False(game.Manager.reviewController!.CanShowReview());
        // Each coin adds one to the count that "No" put back to 0, so the twentieth reaches the
        // limit again.
        for (int i = 0; i < 20; i++) game.Manager.getCoin(System.Numerics.Vector3.Zero, TokenType.YELLOW);
        Assert.True(game.Manager.reviewController.CanShowReview());
    }

    [Theory]
    [InlineData("Rate")]
    [InlineData("CloseRate")]
    public void Yes_opens_the_rating_dialog_and_sending_or_closing_ends_the_asking_for_good(string button)
    {
        var game = new GameSceneHost();
        Prefs.SetInt(Count, 20);
        game.Manager.OpenPopupContinue();
        game.Host.Step();
        game.Click("Yes");
        game.Host.Step(2);
        Assert.True(PanelRating.instance!.GameObject.ActiveSelf);
        game.Click("Star3");
        game.Click(button);
        game.Host.Step(2);

        Assert.Equal(1, Prefs.GetInt(Reviewed));
        Assert.False(game.Manager.reviewController!.CanShowReview());
        game.Manager.getCoin(System.Numerics.Vector3.Zero, TokenType.YELLOW);
        // Once the reviewed flag is set, a collected token no longer raises the count, so it stays
        // at 20.
        Assert.Equal(20, Prefs.GetInt(Count));

        var log = Path.Combine(DataFolder.Path, EventLog.FileName);
        // A missing log counts as not rated. One line must hold both the event and the stars, so
        // three stars picked but closed without sending leave no record.
        bool rated = File.Exists(log) && File.ReadAllLines(log).Any(l => l.Contains("\"event\":\"REVIEW\"") && l.Contains("\"Stars\":\"3\""));
        Assert.Equal(button == "Rate", rated);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_review_service_error_keeps_the_question_for_the_next_popup(bool requestFails)
    {
        var game = new GameSceneHost();
        PlatformServices.ReviewService = () => new FailingReview(requestFails);
        Prefs.SetInt(Count, 22);
        game.Manager.OpenPopupContinue();
        game.Host.Step();
        game.Click("Yes");
        game.Host.Step(3);

        // An error changes neither value: the flag stays 0 and the count stays 22, still above the
        // limit, so the next popup can ask again.
        Assert.Equal(0, Prefs.GetInt(Reviewed));
        Assert.Equal(22, Prefs.GetInt(Count));
        Assert.True(game.Manager.reviewController!.CanShowReview());
    }

    [Fact]
    public void The_injected_error_of_the_desktop_service_keeps_the_question_too()
    {
        var game = new GameSceneHost();
        RatingDialogReviewService.InjectedError = "store unreachable";
        try
        {
            Prefs.SetInt(Count, 30);
            // Calls the review directly, without the popup and its yes/no question.
            game.Manager.reviewController!.ShowTheReview();
            game.Host.Step(3);
            Assert.False(PanelRating.instance!.GameObject.ActiveSelf);
            Assert.True(game.Manager.reviewController.CanShowReview());
        }
        finally
        {
            // InjectedError is static, so it is cleared even when an assertion fails; otherwise it
            // would break later tests that use this service.
            RatingDialogReviewService.InjectedError = null;
        }
    }
}
