using System.Numerics;
using Tugtown.Engine;
using static VARN.UiKit;

namespace VARN;

/// <summary>The pause panel's stats card: a row for each of the player's figures and each world's best time, and a way back.</summary>
public static class StatsPanel
{
    private static readonly Color Purple = Color.FromHex("#5e35b1");

    /// <summary>The rows of the card: the figures, then the worlds' best times.</summary>
    public static int Rows => LifetimeStats.Figures.Length + LifetimeStats.WorldCount;

    /// <summary>Adds the card (hidden) to the pause panel <paramref name="panel"/>; gives its holder, its component and its back button.</summary>
    public static (GameObject Holder, StatsCard Card, Button Back) Make(Transform panel)
    {
        var holder = Fill("StatsCardHolder", panel);
        var panelCard = CardPanel("StatsCard", holder.Transform, new Vector2(940f, PauseMenu.CardHeight), Vector2.Zero);
        // the card shrinks to stay whole on a short window, as the panel's other cards do
        holder.AddComponent<FitInCanvas>().Content = panelCard.GetComponent<RectTransform>();
        var c = panelCard.Transform;
        var card = holder.AddComponent<StatsCard>();
        Label("Title", c, Top, new Vector2(800f, 140f), new Vector2(0f, -50f), "STATS", 100f, Purple);
        card.labels = new Text?[Rows];
        card.values = new Text?[Rows];
        for (var i = 0; i < Rows; i++)
        {
            // the best times sit a little apart from the figures
            var y = -210f - i * 100f - (i >= LifetimeStats.Figures.Length ? 30f : 0f);
            var row = Rect("Row" + (i + 1), c, Top, new Vector2(860f, 88f), new Vector2(0f, y));
            Paint(row, Color.FromHex(i % 2 == 0 ? "#eef3f8" : "#f7f9fb"), 30f);
            card.labels[i] = Label("Label", row.Transform, Left, new Vector2(520f, 70f), new Vector2(28f, 0f), "", 44f, Purple, TextAlignment.Left);
            card.values[i] = Label("Value", row.Transform, Right, new Vector2(300f, 70f), new Vector2(-28f, 0f), "", 44f, Ink, TextAlignment.Right);
        }
        var back = PushButton("StatsBackButton", c, Bottom, new Vector2(560f, 140f), new Vector2(0f, 50f), Green, "BACK", 80f);
        Keys(holder, submit: back, tab: true);
        holder.SetActive(false);
        return (holder, card, back);
    }
}
