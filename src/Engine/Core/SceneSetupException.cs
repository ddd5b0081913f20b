namespace Kiln;

/// <summary>
/// A step that cannot run because the scene lacks something it needs (a registered object, a main camera): a slip
/// of the scene's author, not a fault of the code. A shipped game says it in one line, once, rather than with a
/// stack trace at every frame.
/// </summary>
public sealed class SceneSetupException(string message) : InvalidOperationException(message);
