/*
 * Builds three overlays on a given canvas: a yes/no dialog, a toast and a loading cover. Each
 * method lays out its nodes first, then attaches the components that drive them and hands over
 * references to those nodes. The dialog and the loading cover are returned inactive, so they must
 * be activated before they show; the toast's nodes stay active and start at the hidden offset.
 */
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
        // With centres 190 either side of the middle and a width of 330, the buttons leave 50
        // units between them and 75 to each edge of the 860-wide card.
        var yes = UiParts.BigButton(body, "Yes", "YES", SceneStyle.PlayGreen, SceneStyle.PlayGreenDark, UiAnchor.Bottom, new Vector2(-190, 70),
            new Vector2(330, 150), SceneStyle.BigTextSize);
        var no = UiParts.BigButton(body, "No", "NO", SceneStyle.Coral, Color.FromHex("#C94848"), UiAnchor.Bottom, new Vector2(190, 70),
            new Vector2(330, 150), SceneStyle.BigTextSize);

        // Added after the buttons, since it takes their caption labels, and before the click
        // handlers, which need the panel instance.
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

    public static Toast Toast(Canvas canvas)
    {
        // The message drops in on the highest row where it covers no button, ribbon, top bar, score or level bar.
        var holder = UiBuilder.Node(canvas, "ToastHolder").Place(UiAnchor.Top, new Vector2(0, -172), new Vector2(900, 0));
        // HiddenY is reached through Game.Toast because the plain name Toast means this method
        // inside the class.
        var box = UiBuilder.Image(holder, "Toast", SceneStyle.Ink.WithAlpha(0.92f), new Vector2(900, 120), UiAnchor.Top, new Vector2(0, Game.Toast.HiddenY),
            cornerRadius: 60);
        var text = UiBuilder.Label(box, "ToastText", "", SceneStyle.TextSize - 6, Color.White);
        holder.GameObject.AddComponent<ToastPlacer>(p =>
        {
            p.box = box.Rect;
            // Found by name, so the top bar must already be on this canvas when the toast is
            // built.
            p.avoidedRoot = canvas.Transform.Find("TopBar");
        });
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
        SignInCancel.AddTo(dim.Rect);
        dim.GameObject.SetActive(false);
        return dim.GameObject;
    }
}
