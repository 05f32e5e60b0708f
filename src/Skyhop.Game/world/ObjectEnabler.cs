using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A switch the character runs into: it raises a wall (<see cref="Type.WallJump"/>), or shows objects and
/// enables components (<see cref="Type.Enable"/>), or hides objects and disables components (<see cref="Type.Disable"/>).
/// </summary>
public class ObjectEnabler : Component
{
    public enum Type { WallJump = 0, Enable = 1, Disable = 2 }

    static readonly Vector3 RaisedScale = new(1, 2.7f, 1);

    public Type type = Type.WallJump;
    /// <summary>Shown by an Enable switch, hidden by a Disable switch.</summary>
    public GameObject[] objectsToEnable = [];
    /// <summary>The wall a WallJump switch raises; only the first entry is used.</summary>
    public Transform[] objectsToScaleUp = [];
    public Component[] scriptsToEnable = [];
    public Component[] scriptsToDisable = [];
    bool scaledUp;

    internal bool ScaledUp => scaledUp;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        switch (type)
        {
            case Type.WallJump:
                scaleUp();
                break;
            case Type.Enable:
                foreach (var o in objectsToEnable) o.SetActive(true);
                foreach (var c in scriptsToEnable) c.Enabled = true;
                break;
            case Type.Disable:
                foreach (var o in objectsToEnable) o.SetActive(false);
                foreach (var c in scriptsToDisable) c.Enabled = false;
                break;
        }
    }

    // A solid touch of an Enable switch wakes its components but shows nothing.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (type != Type.Enable || !collision.GameObject.CompareTag("Player")) return;
        foreach (var c in scriptsToEnable) c.Enabled = true;
    }

    public void scaleUp()
    {
        objectsToScaleUp[0].LocalScale = RaisedScale;
        scaledUp = true;
    }

    public void scaleDown()
    {
        objectsToScaleUp[0].LocalScale = Vector3.One;
        scaledUp = false;
    }
}
