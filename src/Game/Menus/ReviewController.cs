using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Menus;

/// <summary>Opens the game's store page. The device opens it without a shell; whether anything takes it, the game goes on.</summary>
public sealed class ReviewController : Component
{
    public const string StorePrefix = "market://details?id=";

    protected override void Update()
    {
        if (Input.ButtonPressed("reviewButton"))
        {
            var device = Runtime.Services.Device;
            device.OpenUrl(StorePrefix + device.ApplicationId);
        }
    }
}
