using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Driving;

/// <summary>Shows the start camera until "start" is pressed, then the race camera for the rest of the scene.</summary>
public sealed class StartCam : Component
{
    public SceneNode cam1 = null!;
    public SceneNode cam2 = null!;

    private bool camSwitch;

    protected override void Start()
    {
        camSwitch = false;
        cam1.SetActive(true);
        cam2.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.ButtonPressed("start"))
        {
            camSwitch = true;
        }

        if (camSwitch)
        {
            cam1.SetActive(false);
            cam2.SetActive(true);
        }
    }
}
