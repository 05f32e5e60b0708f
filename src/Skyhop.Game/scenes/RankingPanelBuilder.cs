/*
 * Builds the leaderboard panel on a canvas and, when the canvas already holds a "HomeScreen", the
 * button that opens it. Build lays out the nodes first, then hands them to a PanelRanking through
 * its fields, and leaves the root inactive until the panel is opened. Row makes the player's own
 * row at once and the list's rows on demand, through a delegate the panel keeps. Size, position
 * and column count follow the orientation through listeners added here.
 */
using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Game.PanelParts;

namespace Skyhop.Game;

/// <summary>
/// The leaderboard panel and its home-screen button: 20 rows (one column in portrait, two in landscape),
/// the player's own row, the remaining-time line, the guest warning and the loading overlay.
/// </summary>
public static class RankingPanelBuilder
{
    /// <summary>
    /// The widths fit the rows: 900 less 40 at each side leaves one 820 cell, and 1720 less the
    /// same 80 leaves 1640, which is two 800 cells and the 40 gap. Change them together with the
    /// cell sizes in Build.
    /// </summary>
    static readonly Vector2 PortraitSize = new(900, 1480);
    static readonly Vector2 LandscapeSize = new(1720, 760);
    static readonly Color Gold = Color.FromHex("#FFC93C"), Silver = Color.FromHex("#C9CED6"), Bronze = Color.FromHex("#D9925B");
    /// <summary>
    /// Shared by the grid cells, the row labels and the medals, whose diameter is this less 8, so a
    /// change here resizes them all.
    /// </summary>
    const float RowHeight = 54;

    public static PanelRanking Build(Canvas canvas, OrientationManager orientation)
    {
        // Must come before HomeButton, which asks for the trophy by name.
        RankingSprites.EnsureRegistered();
        var root = Backdrop(canvas, "RankingPanel");
        var holder = UiBuilder.Node(root, "Holder").Place(UiAnchor.Center, Vector2.Zero, PortraitSize);
        var fit = holder.GameObject.AddComponent<OrientationFit>(f =>
        {
            f.portraitSize = PortraitSize;
            f.landscapeSize = LandscapeSize;
            f.fitMargin = 60;
        });
        var place = holder.GameObject.AddComponent<OrientationPosition>(p => p.positions = [new Vector3(0, -70, 0), new Vector3(0, -90, 0)]);
        orientation.OnOrientationChanged.AddListener(fit.OnOrientationChanged);
        orientation.OnOrientationChanged.AddListener(place.OnOrientationChanged);
        var body = CardWithRibbon(holder, "CardBody", "LEADERBOARD", SceneStyle.Sunny, SunnyDark);

        // A child of the card and not of the content below, so it can be shown or hidden apart
        // from the rows.
        var warning = UiBuilder.Label(body, "GuestWarning", "Sign in to get on the leaderboard", SceneStyle.SmallTextSize - 4, SceneStyle.Coral,
            TextAlign.Center, new Vector2(800, 50), UiAnchor.Top, new Vector2(0, -95));

        // The body that pops in: the rows, the player's own row and the remaining time.
        var content = UiBuilder.Group(body, "RankingContent");
        var area = UiBuilder.Node(content, "RowsArea").Stretch(40, 150, 40, 250);
        var grid = UiBuilder.Grid(area, "Rows", new Vector2(820, RowHeight), 1, new Vector2(40, 4));
        // Runs only when the orientation changes; until then the grid keeps the single 820 column
        // it was made with. Orientation 1 is portrait, any other value gets two columns.
        orientation.OnOrientationChanged.AddListener(o =>
        {
            bool portrait = o == 1;
            grid.Columns = portrait ? 1 : 2;
            grid.CellSize = new Vector2(portrait ? 820 : 800, RowHeight);
        });

        var ownBox = UiBuilder.Image(content, "MyRankingBox", SceneStyle.Violet.WithAlpha(0.18f), new Vector2(820, 80), UiAnchor.Bottom,
            new Vector2(0, 140), cornerRadius: 30);
        var own = Row(ownBox.Rect, "MyRanking", ownRow: true);
        // Row places its node at a fixed 820 by 54; this makes it fill the 80-high box instead.
        own.Rect().Stretch();
        var remaining = UiBuilder.Label(content, "RemainingTime", "", SceneStyle.SmallTextSize - 6, SceneStyle.Ink.WithAlpha(0.6f), TextAlign.Center,
            new Vector2(800, 50), UiAnchor.Bottom, new Vector2(0, 80));

        var overlay = UiBuilder.Panel(body, "RankingLoading", PanelParts.Card, cornerRadius: 60);
        UiBuilder.Label(overlay, "RankingLoadingText", "LOADING ", SceneStyle.BigTextSize - 10, SceneStyle.Ink.WithAlpha(0.7f)).GameObject.AddComponent<TextAnimation>();
        var overlayFade = UiBuilder.Fade(overlay, 0f);
        overlay.GameObject.SetActive(false);

        var panel = root.GameObject.AddComponent<PanelRanking>(p =>
        {
            p.TitleWarning = warning.GameObject;
            p.myRankingList = own;
            p.content = content;
            // The argument is ignored, and each call adds a new row under the grid, so the caller
            // has to keep and reuse the rows it gets.
            p.pRankingList = _ => Row(grid.GetComponent<UiRect>()!, "RankingRow", ownRow: false);
            p.canvasGroupLoading = overlayFade;
            p.loading = overlay.GameObject;
            p.leaderboardEndTimeTxt = remaining;
        });
        CloseButton(body, "CloseRanking", panel.Close);
        root.GameObject.SetActive(false);

        // Without a home screen on the canvas the panel is still built and returned, only with no
        // button to open it, so the home screen has to be built first.
        if (canvas.Transform.Find("HomeScreen")?.GameObject.GetComponent<UiRect>() is { } home) HomeButton(home, panel);
        return panel;
    }

    // Bottom left, over the sign-in button: clear of the right column (the wheel and the shop), of the settings
    // column and of the banner in both orientations.
    static void HomeButton(UiRect home, PanelRanking panel)
    {
        var corner = UiBuilder.Node(home, "RankingCorner").Place(UiAnchor.BottomLeft, new Vector2(36, 190), new Vector2(150, 190));
        var button = UiParts.IconButton(corner, "Ranking", RankingSprites.Trophy, SceneStyle.Coral, UiAnchor.Top, Vector2.Zero, 130);
        button.OnClick += panel.Open;
        UiParts.ShadowedLabel(corner, "RankingCaption", "RANKING", SceneStyle.SmallTextSize - 8, Color.White, new Vector2(200, 46), UiAnchor.Bottom, Vector2.Zero);
    }

    /// <summary>
    /// A row starts as a placeholder: "-" for rank and score, an empty name and hidden medals. The
    /// rank label and the three medals share the same spot, so whoever fills the row should show
    /// just one of them. The medals are stored by place, index 0 being first.
    /// </summary>
    static RankingList Row(UiRect parent, string name, bool ownRow)
    {
        var rect = UiBuilder.Node(parent, name).Place(UiAnchor.Center, Vector2.Zero, new Vector2(820, RowHeight));
        float font = ownRow ? SceneStyle.SmallTextSize : SceneStyle.SmallTextSize - 6;
        var rank = UiBuilder.Label(rect, "Rank", "-", font, SceneStyle.Ink, TextAlign.Center, new Vector2(90, RowHeight), UiAnchor.Left, new Vector2(55, 0));
        var medals = new GameObject?[3];
        var colors = new[] { Gold, Silver, Bronze };
        for (int i = 0; i < 3; i++)
        {
            // The radius is half the side, 23 for a side of 46, which rounds the square into a
            // disc.
            var medal = UiBuilder.Image(rect, "Medal" + (i + 1), colors[i], new Vector2(RowHeight - 8), UiAnchor.Left, new Vector2(55, 0), cornerRadius: (RowHeight - 8) / 2);
            UiBuilder.Label(medal, "MedalText", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), font - 4, Color.White);
            medal.GameObject.SetActive(false);
            medals[i] = medal.GameObject;
        }
        var playerName = UiBuilder.Label(rect, "Name", "", font, SceneStyle.Ink, TextAlign.Left, new Vector2(480, RowHeight), UiAnchor.Left, new Vector2(170, 0));
        // Keeps a long name on one line, as the row has no height for a second.
        playerName.WordWrap = false;
        var score = UiBuilder.Label(rect, "Score", "-", font, SceneStyle.Ink, TextAlign.Right, new Vector2(200, RowHeight), UiAnchor.Right, new Vector2(-120, 0));
        return rect.GameObject.AddComponent<RankingList>(r =>
        {
            r.medal = medals;
            r.textRank = rank;
            r.textName = playerName;
            r.textScore = score;
        });
    }

    /// <summary>
    /// The component must share its object with a UiRect; otherwise this returns null despite its
    /// type.
    /// </summary>
    static UiRect Rect(this Component component) => component.GetComponent<UiRect>()!;
}
