using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
namespace TorqueDash.Engine.Rendering;

/// <summary>Components a scene holds one of, found where they are or made on a root node of their own the first time they are asked for.</summary>
public static class SceneShared
{
    /// <summary>The first live <typeparamref name="T"/> of the running scenes, or null.</summary>
    public static T? Find<T>(GameRuntime runtime) where T : Component
    {
        var all = runtime.All<T>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Node.IsActiveAndStaying)
            {
                return all[i];
            }
        }

        return null;
    }

    /// <summary>The scene's <typeparamref name="T"/>, made on a new root node named <paramref name="nodeName"/> when there is none.</summary>
    public static T In<T>(GameRuntime runtime, string nodeName) where T : Component, new() =>
        Find<T>(runtime) ?? runtime.AddRoot(new SceneNode(nodeName)).AddComponent(new T());
}
