/// <summary>The wall: the one obstacle kind of the game.</summary>
public class WallObstacle : ObstacleBase
{
}
