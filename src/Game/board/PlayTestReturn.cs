using Kiln;

namespace Tavrin;

/// <summary>
/// Sits in the scene that play-tests a painted board: F5 or Escape goes back to the editor, and ending the program
/// here still saves the board, as closing the editor does.
/// </summary>
public class PlayTestReturn : Component
{
    public BoardEditSession? session;

    protected override void OnFrame()
    {
        if (session is not null && (Input.KeyWentDown(Key.F5) || Input.KeyWentDown(Key.Escape)))
        {
            Runtime.LoadScene(session.EditorScene);
        }
    }

    protected override void OnQuit()
    {
        if (session is null)
        {
            return;
        }
        try
        {
            session.Data.SaveOnQuit(session.Level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Board file {session.Data.FullPath(session.Level)} could not be saved: {e.Message}", this);
        }
    }
}
