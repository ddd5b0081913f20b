using System.Numerics;
using Kiln;

namespace Tavrin;

public partial class VirtualCameraFollow
{
    /// <summary>
    /// A named camera set-up: targets and offsets to apply to the rig. With <see cref="ignoreTransforms"/> (the
    /// default) only the offsets are applied and the rig keeps its targets.
    /// </summary>
    public sealed class Preset
    {
        [RuntimeOnly]
        public CameraRig? virtualCamera;

        [RuntimeOnly]
        public RigBody? transposer;

        [RuntimeOnly]
        public RigAim? composer;

        public string name = "New Preset";
        public bool ignoreTransforms = true;
        public Transform? follow;
        public Transform? lookAt;
        public Vector3 followOffset;
        public Vector3 trackedObjectOffset;

        public Preset()
        {
        }

        public Preset(string name, Transform? follow, Transform? lookAt, Vector3 followOffset, Vector3 trackedObjectOffset) =>
            UpdatePreset(name, follow, lookAt, followOffset, trackedObjectOffset);

        public void UpdatePreset(string name, Transform? follow, Transform? lookAt, Vector3 followOffset, Vector3 trackedObjectOffset)
        {
            this.name = name;
            this.follow = follow;
            this.lookAt = lookAt;
            this.followOffset = followOffset;
            this.trackedObjectOffset = trackedObjectOffset;
        }

        /// <summary>
        /// Sets the targets (unless they are ignored) and the two offsets. What the preset has no reference for (it
        /// was made after the references were handed out, or the rig lacks that stage) is left as it is.
        /// </summary>
        public void Apply()
        {
            if (!ignoreTransforms && virtualCamera is not null)
            {
                virtualCamera.followTarget = follow;
                virtualCamera.aimTarget = lookAt;
            }
            if (transposer is not null)
            {
                transposer.followOffset = followOffset;
            }
            if (composer is not null)
            {
                composer.trackedObjectOffset = trackedObjectOffset;
            }
        }

        /// <summary>Applies the first preset whose name is exactly <paramref name="name"/>, if any.</summary>
        public static void Set(Preset[] presets, string name)
        {
            ArgumentNullException.ThrowIfNull(presets);
            foreach (Preset p in presets)
            {
                if (p is not null && string.Equals(p.name, name, StringComparison.Ordinal))
                {
                    p.Apply();
                    return;
                }
            }
        }
    }
}
