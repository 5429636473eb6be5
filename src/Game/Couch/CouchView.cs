using System.Numerics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Couch;

/// <summary>A couch player's own chase camera: the race's camera rig, following their vehicle.</summary>
public static class CouchView
{
    public const string RigPrefab = "race_chasecam";

    public static SceneNode Build(GameRuntime runtime, SceneNode vehicle, int number)
    {
        var rig = runtime.Instantiate(runtime.Content.GetPrefab(RigPrefab), vehicle.Position, Quaternion.Identity);
        rig.Name = "View" + number;
        rig.AddComponent(new Follow { target = vehicle });
        return rig;
    }

    /// <summary>The camera that draws the player's view now (the rig's active one), or null.</summary>
    public static Engine.Rendering.Camera? CameraOf(SceneNode rig)
    {
        var children = rig.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<Engine.Rendering.Camera>() is { } camera)
            {
                return camera;
            }
        }

        return null;
    }
}
