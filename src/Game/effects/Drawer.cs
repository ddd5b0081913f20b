using System.Numerics;
using Kiln;
using Tavrin.Methods;

namespace Tavrin;

/// <summary>
/// Lays copies of a template along the path the player drags over the ground, one spacing apart and facing the
/// drag, at most one a frame. A press or drag over the on-screen UI lays nothing.
/// </summary>
public class Drawer : ExtendedBehaviour
{
    private const float NEAR_ZERO = 0.00001f;

    private Vector3 startPos;
    private Vector3 curPos;

    public SceneObject? template;

    /// <summary>Spacing of the copies, in world units.</summary>
    public float disMax = 0.1f;

    public float raycastMaxDis = 100f;

    public int whatIsGround;

    /// <summary>The ground point under the pointer; zero when the pointer ray hits no ground.</summary>
    public Vector3 Point => Raycast.Mouse(raycastMaxDis, whatIsGround, debug: true).Point;

    protected override void OnFrame() => Draw();

    /// <summary>Destroys every copy laid so far, at the end of the frame.</summary>
    [Callable]
    public void Clean() => DestroyChilds(Transform, false);

    public void Draw()
    {
        if (PointerOverUi())
        {
            return;
        }
        if (Input.PointerWentDown)
        {
            startPos = Point;
        }
        else if (Input.PointerHeld)
        {
            CurPos();
        }
    }

    public void CurPos()
    {
        curPos = Point;
        // A spacing of zero would lay a copy on the same spot every frame for as long as the press is held.
        if (disMax > 0f && CalculateDis() >= disMax)
        {
            startPos = Spawn();
        }
    }

    public float CalculateDis() => Vector3.Distance(startPos, curPos);

    /// <summary>The way from the last copy towards the pointer, read by a fresh ray; zero when they meet.</summary>
    public Vector3 Dir()
    {
        Vector3 d = Point - startPos;
        float m = d.Length();
        return m > NEAR_ZERO ? d / m : Vector3.Zero;
    }

    public Vector3 Spawn()
    {
        Vector3 p = startPos + Dir() * disMax;
        if (template is not null)
        {
            Copy(template, p, MathfX.Rotation(startPos, p), Transform);
        }
        return p;
    }

    public void StartPos() => startPos = Point;

    public void UpdateStartPos(Vector3 lastPos) => startPos = lastPos;

    private bool PointerOverUi() => Runtime.GetSystem<UiSystem>() is { } ui && (ui.PointerOverUi || ui.PressCaptured);
}
