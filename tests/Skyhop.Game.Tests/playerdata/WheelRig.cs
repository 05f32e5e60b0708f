using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.PlayerData;

/// <summary>A fortune wheel without its panel over a player-data host: eight segments, a turning node and a toast that keeps its messages.</summary>
public sealed class WheelRig
{
    public WheelRig(PlayerDataHost host, int[]? weights = null, RewardType[]? kinds = null, int[]? amounts = null)
    {
        Host = host;
        var canvas = UiBuilder.Canvas("Canvas");
        var box = UiBuilder.Node(canvas, "Toast");
        ToastText = UiBuilder.Label(box, "ToastText", "");
        canvas.GameObject.AddComponent<Toast>(t =>
        {
            t.toast = box;
            t.textToast = ToastText;
        });
        new GameObject("Tracking").AddComponent<TrackingManager>();
        var node = new GameObject("Wheel");
        Root = new GameObject("Rotation", node.Transform).Transform;
        weights ??= [10, 20, 30, 40, 0, 0, 0, 0];
        var items = new List<WheelItem>();
        for (int i = 0; i < weights.Length; i++)
        {
            int amount = amounts?[i] ?? 1;
            items.Add(new WheelItem
            {
                index = i,
                rewardType = kinds?[i] ?? RewardType.HEART,
                percent = weights[i],
                randomAmount = (amount, amount),
                factor = 1,
                image = new GameObject("Picture" + i, node.Transform).AddComponent<Image>(),
            });
        }
        Wheel = node.AddComponent<FortuneWheel>(w =>
        {
            w.items = items;
            w.rotationRoot = Root;
            // A quick turn keeps the tests short; the stop does not depend on the speed.
            w.rotationSpeed = 3000;
            w.spinCurve = SpinCurve.EaseOut();
        });
        Host.Step();
    }

    public PlayerDataHost Host { get; }
    public FortuneWheel Wheel { get; }
    public Transform Root { get; }
    public Label ToastText { get; }
    public PlayerSaveData Saved => Host.Store.SavedPack.SaveData;

    /// <summary>Runs frames until the spin in progress has credited its reward.</summary>
    public void FinishSpin()
    {
        for (int i = 0; i < 600 && Wheel.IsSpining; i++) Host.Step();
        Assert.False(Wheel.IsSpining, "The spin did not end.");
    }
}
