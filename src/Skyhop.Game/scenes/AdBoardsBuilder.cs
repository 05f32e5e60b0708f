using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The in-world ad boards: three billboards on two posts, each showing a house creative, in the
/// container the level pieces take them from. Made once per app process; later game scenes reuse them.
/// </summary>
public static class AdBoardsBuilder
{
    public const int BoardCount = 3;
    // A board faces the camera (+X); the run goes along +Z, so its width lies along Z.
    static readonly Vector3 PanelSize = new(0.25f, 3.2f, 6f);
    static readonly Quaternion FacingCamera = Rotation.Euler(0, -90, 0);

    /// <summary>The container of the boards, made when the app has none.</summary>
    public static AdMixContainer Ensure()
    {
        if (AdMixContainer.Instance is { IsDestroyed: false, IsDestroyPending: false } existing)
        {
            // A new level: boards left where the last level's pieces stood are taken down first.
            existing.Reset();
            return existing;
        }
        var root = new GameObject("AdMixContainer");
        var boards = new Transform[BoardCount];
        for (int i = 0; i < BoardCount; i++) boards[i] = Board(root.Transform, i, HouseCreative.At(i + 2));
        return root.AddComponent<AdMixContainer>(c => c._banners = boards);
    }

    static Transform Board(Transform parent, int index, HouseCreative creative)
    {
        var board = new GameObject("AdBoard" + index, parent);
        var post = new Material("AdBoardPost", Color.FromHex("#6D6A75"));
        var face = new Material("AdBoardFace", creative.Background);
        var accent = new Material("AdBoardAccent", creative.Accent);
        var badge = new Material("AdBoardBadge", SceneStyle.Sunny);

        // The posts reach well below the floor, hidden behind the blocks, whatever the anchor's height.
        Mesh(board.Transform, "PostLeft", MeshShape.Cylinder, post, new Vector3(-0.2f, -7.5f, -2.2f), new Vector3(0.3f, 12f, 0.3f));
        Mesh(board.Transform, "PostRight", MeshShape.Cylinder, post, new Vector3(-0.2f, -7.5f, 2.2f), new Vector3(0.3f, 12f, 0.3f));
        Mesh(board.Transform, "Frame", MeshShape.Box, post, new Vector3(-0.05f, 0, 0), PanelSize + new Vector3(0, 0.3f, 0.3f));
        Mesh(board.Transform, "Face", MeshShape.Box, face, new Vector3(0.05f, 0, 0), PanelSize);
        Mesh(board.Transform, "Stripe", MeshShape.Box, accent, new Vector3(0.1f, -1.05f, 0), new Vector3(0.25f, 0.7f, 6f));
        Mesh(board.Transform, "Badge", MeshShape.Box, badge, new Vector3(0.12f, 1.2f, -2.45f), new Vector3(0.25f, 0.5f, 0.8f));

        Text(board.Transform, "Headline", creative.Headline, new Vector3(0.3f, 0.35f, 0), 0.75f, ReadableOn(creative.Background));
        Text(board.Transform, "Action", creative.Action, new Vector3(0.3f, -1.05f, 0), 0.5f, ReadableOn(creative.Accent));
        Text(board.Transform, "AdBadge", "Ad", new Vector3(0.3f, 1.2f, -2.45f), 0.35f, SceneStyle.Ink);
        return board.Transform;
    }

    static void Mesh(Transform parent, string name, MeshShape shape, Material material, Vector3 at, Vector3 size)
    {
        var node = new GameObject(name, parent);
        node.Transform.LocalPosition = at;
        node.Transform.LocalScale = size;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.SharedMaterial = material;
        });
    }

    // The text's font size runs in hundreds; the node's scale brings it to world units.
    static void Text(Transform parent, string name, string text, Vector3 at, float height, Color color)
    {
        var node = new GameObject(name, parent);
        node.Transform.LocalPosition = at;
        node.Transform.LocalRotation = FacingCamera;
        node.Transform.LocalScale = new Vector3(0.01f);
        node.AddComponent<TextLabel3D>(t =>
        {
            t.Text = text;
            t.FontSize = height * 100f;
            t.Color = color;
        });
    }

    static Color ReadableOn(Color background)
    {
        float luma = 0.299f * background.R + 0.587f * background.G + 0.114f * background.B;
        return luma > 0.62f ? SceneStyle.Ink : Color.White;
    }
}
