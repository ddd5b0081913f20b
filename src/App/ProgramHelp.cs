/*
 * Builds the --help text as one hand-written block, which Program.Main prints before it exits with
 * 0, ahead of any runtime or data folder being set up. Nothing here is generated from the parser,
 * so an option added or changed in ProgramOptions.Parse must also be changed here and in its USAGE
 * line.
 */
namespace Stonepath.App;

/// <summary>What --help prints: every option on one screen (at most 24 lines of at most 80 columns).</summary>
public static class ProgramHelp
{
    /// <summary>
    /// The closing quotes set the margin: their indentation is cut from each line, so no text may
    /// start left of them. The block is now 22 lines, which leaves two before the 24-line limit; a
    /// long dataFolder can still pass 80 columns. The 1280x720 default repeats the fallback in
    /// Program.RunWindow.
    /// </summary>
    public static string Text(string dataFolder) => $"""
        {ProgramVersion.Title}: a runner walks along a wall of tiles; drag a tile onto a
        neighbour of another colour to swap them and open its way.
        usage: stonepath [options]
          --headless          run without a window (needs --frames)
          --frames N          run N frames at the fixed frame time, then exit
          --screenshot FILE   write the last frame as a PNG (window, with --frames)
          --window WxH        open the window at that size in pixels (default 1280x720)
          --scene NAME        start in scene NAME (Game, Demo, Showcase, Patrols)
          --level N           start at level N, counted from 0 (the save keeps the rest)
          --input FILE        play a file of timed input actions (see the README)
          --edit N            open the level editor on board N instead of playing
          --data-dir DIR      keep the save, settings, analytics and log in DIR
                              (or set STONEPATH_DATA_DIR; default: the folder below)
          --assets DIR        read the game's data from DIR (default: Assets beside
                              the program)
          --seed N            seed the random numbers (a repeatable run)
          --dev               development keys: S start, L level done, G game over,
                              R restart, C +100 coins, D +10 diamonds
          --version           print the version and exit
          --help, -h          print this help and exit
        keys: N / B next / previous level, F11 fullscreen, F12 screenshot, F3 overlay
        default data folder: {dataFolder}
        """;
}
