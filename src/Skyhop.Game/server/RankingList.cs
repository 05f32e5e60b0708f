using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>One row of the leaderboard: a medal for the first three, else the rank; the name and the score.</summary>
public class RankingList : Component
{
    /// <summary>The medals of ranks 1, 2 and 3.</summary>
    public GameObject?[] medal = new GameObject?[3];
    public Label? textRank, textName, textScore;

    /// <summary>Fills the row (the flag and the best turn are not shown) and shows it.</summary>
    public void SetList(int rank, Sprite? flag, string name, int score, int bestTurn)
    {
        foreach (var m in medal) m?.SetActive(false);
        if (score > 0 && rank is >= 1 and <= 3 && medal[rank - 1] is { } shown)
        {
            textRank?.GameObject.SetActive(false);
            shown.SetActive(true);
        }
        else if (textRank is not null)
        {
            textRank.GameObject.SetActive(true);
            textRank.Text = rank != 0 && score != 0 ? rank.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        }
        if (textName is not null) textName.Text = name ?? "";
        if (textScore is not null) textScore.Text = score != 0 ? Utility.ChangeThousandsSeparator(score) : "-";
        GameObject.SetActive(true);
    }
}
