using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>Moves its object along the world x axis while the run is on: after the start, before its end.</summary>
public class GameProgress : ExtendedBehaviour
{
    [Editable]
    internal float moveSpeed = 3f;

    protected override void OnFrame()
    {
        if (IsGameStarted && !IsLvlCompleted && !IsGameOver)
        {
            Transform.Position += new Vector3(moveSpeed * Time.FrameTime, 0f, 0f);
        }
    }
}
