/// <summary>
/// A patrol that follows the runner only while the run is live: it waits behind the start screen, so a player who
/// takes their time there is not caught before pressing Start, and it stops where the run ends.
/// </summary>
public class Chaser : Patrol
{
    protected override void NextFrame()
    {
        if (GameManager.IsGameStarted && !GameManager.IsGameOver && !GameManager.IsLvlCompleted)
        {
            base.NextFrame();
        }
    }
}
