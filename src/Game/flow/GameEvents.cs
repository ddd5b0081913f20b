using Kiln;

/// <summary>Starts the analytics service when the scene's first frame begins.</summary>
public class GameEvents : Component
{
    protected override void OnFirstFrame() => Runtime.Analytics.Initialize();
}
