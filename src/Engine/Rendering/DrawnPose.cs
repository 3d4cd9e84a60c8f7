using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// A component that only moves what is drawn (a tyre pressed up by its spring): it places its parts
/// just before a frame is drawn rather than in every frame's late update, so a headless run, which
/// draws nothing, never pays for it. Game logic must not read what it places.
/// </summary>
public abstract class DrawnPose : Component
{
    /// <summary>Places the drawn parts for the frame about to be drawn.</summary>
    protected internal abstract void PlaceForDraw();

    /// <summary>Lets every live <see cref="DrawnPose"/> of <paramref name="scene"/> place its parts; the renderer calls it before each drawn frame.</summary>
    public static void PlaceAll(Scene scene)
    {
        var all = scene.All<DrawnPose>();
        for (int i = 0; i < all.Count; i++)
        {
            var pose = all[i];
            if (pose.IsActiveAndEnabled && pose.Started)
            {
                pose.PlaceForDraw();
            }
        }
    }
}
