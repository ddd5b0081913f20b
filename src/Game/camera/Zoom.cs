using Kiln;

namespace Tavrin;

public partial class VirtualCameraFollow
{
    /// <summary>The field of view as one blend between a smallest and a largest angle.</summary>
    public sealed class Zoom
    {
        private CameraRig? virtualCamera;

        /// <summary>Degrees at blend 0.</summary>
        public float minFieldOfView = 45f;

        /// <summary>Degrees at blend 1.</summary>
        public float maxFieldOfView = 60f;

        /// <summary>Where between the two, from 0 to 1 (values outside are held at the ends).</summary>
        public float blend;

        public float FieldOfView => minFieldOfView + (maxFieldOfView - minFieldOfView) * Math.Clamp(blend, 0f, 1f);

        public void Initialize(CameraRig? virtualCamera) => this.virtualCamera = virtualCamera;

        /// <summary>Writes <see cref="FieldOfView"/> into the rig's lens; a rig without a lens is left alone.</summary>
        public void Update()
        {
            if (virtualCamera?.lens is { } lens)
            {
                lens.fieldOfView = FieldOfView;
            }
        }
    }
}
