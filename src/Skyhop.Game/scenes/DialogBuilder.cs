using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>What sits above the screens: the yes/no question, the toast and the busy overlay.</summary>
public static class DialogBuilder
{
    public static PanelYesNo YesNo(Canvas canvas)
    {
        var dim = UiBuilder.Panel(canvas, "YesNoDialog", SceneStyle.Dim);
        var body = UiBuilder.Image(dim, "Popup", SceneStyle.Cream, new Vector2(860, 600), cornerRadius: 56, raycastTarget: true);
        var title = UiBuilder.Label(body, "Title", "", SceneStyle.BigTextSize, SceneStyle.Ink, TextAlign.Center,
            new Vector2(760, 260), UiAnchor.Top, new Vector2(0, -60));
        var yes = UiParts.BigButton(body, "Yes", "YES", SceneStyle.PlayGreen, SceneStyle.PlayGreenDark, UiAnchor.Bottom, new Vector2(-190, 70),
            new Vector2(330, 150), SceneStyle.BigTextSize);
        var no = UiParts.BigButton(body, "No", "NO", SceneStyle.Coral, Color.FromHex("#C94848"), UiAnchor.Bottom, new Vector2(190, 70),
            new Vector2(330, 150), SceneStyle.BigTextSize);

        var panel = dim.GameObject.AddComponent<PanelYesNo>(p =>
        {
            p.popup = body.Transform;
            p.txtTitle = title;
            p.txtOkBtn = yes.GameObject.GetComponentInChildren<Label>();
            p.txtNoBtn = no.GameObject.GetComponentInChildren<Label>();
        });
        yes.OnClick += panel.ClickOkBtn;
        no.OnClick += panel.ClickNoBtn;
        dim.GameObject.SetActive(false);
        return panel;
    }

    // The top bar's pills end 156 reference pixels below the top.
    const float ToastBelowTopBar = -172;

    public static Toast Toast(Canvas canvas)
    {
        // In portrait the message drops in under the top bar, so the counts it speaks of stay readable; in
        // landscape it has room between the hearts and the tokens.
        var holder = UiBuilder.Node(canvas, "ToastHolder").Place(UiAnchor.Top, Vector2.Zero, new Vector2(900, 0));
        var place = holder.GameObject.AddComponent<OrientationPosition>(p => p.positions = [new Vector3(0, ToastBelowTopBar, 0), Vector3.Zero]);
        canvas.GetComponent<OrientationManager>()?.OnOrientationChanged.AddListener(place.OnOrientationChanged);
        var box = UiBuilder.Image(holder, "Toast", SceneStyle.Ink.WithAlpha(0.92f), new Vector2(900, 120), UiAnchor.Top, new Vector2(0, Game.Toast.HiddenY),
            cornerRadius: 60);
        var text = UiBuilder.Label(box, "ToastText", "", SceneStyle.TextSize - 6, Color.White);
        box.GameObject.AddComponent<ToastFade>(f =>
        {
            f.box = box.Rect;
            f.group = UiBuilder.Fade(box, 0f);
        });
        return canvas.GameObject.AddComponent<Toast>(t =>
        {
            t.toast = box.Rect;
            t.textToast = text;
        });
    }

    public static GameObject Loading(Canvas canvas)
    {
        var dim = UiBuilder.Panel(canvas, "Loading", SceneStyle.Dim);
        UiBuilder.Label(dim, "LoadingText", "LOADING ", SceneStyle.BigTextSize, Color.White).GameObject.AddComponent<TextAnimation>();
        dim.GameObject.SetActive(false);
        return dim.GameObject;
    }
}
