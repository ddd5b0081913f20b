using Kiln.Core;

namespace Kiln.Drawing;

/// <summary>
/// A runtime's cameras, read as <c>runtime.Cameras</c> and <c>runtime.MainCamera</c>. The runtime itself knows no
/// drawing; this layer lends it the two properties.
/// </summary>
public static class RuntimeCameras
{
    extension(Runtime runtime)
    {
        /// <summary>The enabled cameras, in the order they were enabled.</summary>
        public IReadOnlyList<Camera> Cameras => runtime.GetSystem<DrawingRegistry>()?.Cameras ?? [];

        /// <summary>The camera tagged "MainCamera" (else the first enabled camera), or null.</summary>
        public Camera? MainCamera => Camera.MainOf(runtime);
    }
}
