using Raylib_cs;

namespace TorqueDash.Desktop.Input;

/// <summary>Where an action's buttons are shown; two actions of one screen may not share a key or a pad button.</summary>
internal enum ActionScreen
{
    Race,
    Title,
    Garage,
    UpgradePanel,
    ModeSelector,
    SettingsPanel,
}

/// <summary>
/// A bindable action, with its name as the controls screen shows it (in English; translated when drawn): the buttons it presses on its screen, and its default key and pad button (the ones
/// the shipped buttons carry). <see cref="Pause"/> is the window's own action: it opens the pause menu.
/// </summary>
internal sealed record InputAction(string Id, string Name, ActionScreen Screen, string[] Buttons, string DefaultKey, GamepadButton? DefaultPad)
{
    public const string Pause = "pause";

    /// <summary>The action whose shown button takes a shared input first ("start" before "pause", so the pad's Start begins a race).</summary>
    public string? GivesWayTo { get; init; }

    /// <summary>Every bindable action, in the order the controls screen lists them.</summary>
    public static readonly InputAction[] All =
    [
        new("drive", "Drive", ActionScreen.Race, ["drive"], "Space", GamepadButton.RightFaceDown),
        new("start", "Start the race", ActionScreen.Race, ["start"], "Enter", GamepadButton.MiddleRight),
        new("restart", "Restart", ActionScreen.Race, ["restart"], "R", GamepadButton.RightFaceUp),
        new("menu", "Back to the garage", ActionScreen.Race, ["menu"], "Backspace", GamepadButton.MiddleLeft),
        new(Pause, "Pause", ActionScreen.Race, [], "P", GamepadButton.MiddleRight) { GivesWayTo = "start" },
        new("view1", "View 1", ActionScreen.Race, ["switchcam2"], "1", GamepadButton.LeftTrigger1),
        new("view2", "View 2", ActionScreen.Race, ["switchcam"], "2", GamepadButton.RightTrigger1),
        new("bonusRun", "Bonus run", ActionScreen.Race, ["bonusRun"], "B", GamepadButton.RightFaceRight),
        new("play", "Play", ActionScreen.Title, ["startMenuBegin"], "Enter", GamepadButton.MiddleRight),
        new("quit", "Quit", ActionScreen.Title, ["startMenuQuit"], "Escape", GamepadButton.MiddleLeft),
        new("garageStart", "Choose the vehicle", ActionScreen.Garage, ["menu", "lockedStart"], "Enter", GamepadButton.MiddleRight),
        new("nextVehicle", "Next vehicle", ActionScreen.Garage, ["nextVehicle"], "Right", GamepadButton.LeftFaceRight),
        new("backVehicle", "Previous vehicle", ActionScreen.Garage, ["backVehicle"], "Left", GamepadButton.LeftFaceLeft),
        new("buy", "Buy", ActionScreen.Garage, ["buyBoxTruck", "buyFiesta", "buyMonsterJeep", "buyMonsterBox"], "B", GamepadButton.RightFaceRight),
        new("upgrades", "Open upgrades", ActionScreen.Garage, ["openJeepUpgrade", "openBoxUpgrade", "openFiestaUpgrade", "openMonsterJeepUpgrade", "openMonsterBoxUpgrade"], "U", GamepadButton.RightFaceLeft),
        new("settings", "Settings", ActionScreen.Garage, ["openSettings"], "S", GamepadButton.RightTrigger1),
        new("title", "Title screen", ActionScreen.Garage, ["splash2"], "T", GamepadButton.LeftTrigger1),
        new("video", "Rewarded video", ActionScreen.Garage, ["adReward1", "rewardWait"], "V", GamepadButton.RightFaceUp),
        new("floorBlue", "Blue floor", ActionScreen.Garage, ["color1"], "One", GamepadButton.LeftTrigger2),
        new("floorRed", "Red floor", ActionScreen.Garage, ["color2"], "Two", GamepadButton.RightTrigger2),
        new("tip", "Garage tip", ActionScreen.Garage, ["upgrade1"], "H", GamepadButton.LeftThumb),
        new("monsterTip", "Monster tip", ActionScreen.Garage, ["monsterJeepUpgrade"], "J", GamepadButton.RightThumb),
        new("upgrade", "Upgrade", ActionScreen.UpgradePanel, ["upgradeJeep", "upgradeBoxTruck", "upgradeFiesta", "upgradeMonsterJeep", "upgradeMonsterBox"], "Enter", GamepadButton.MiddleRight),
        new("closeUpgrade", "Close upgrades", ActionScreen.UpgradePanel, ["closeJeepUpgrade", "closeBoxUpgrade", "closeFiestaUpgrade", "closeMonsterJeepUpgrade", "closeMonsterBoxUpgrade"], "Escape", GamepadButton.MiddleLeft),
        new("nextMode", "Next mode", ActionScreen.ModeSelector, ["nextMode"], "Right", GamepadButton.LeftFaceRight),
        new("backMode", "Previous mode", ActionScreen.ModeSelector, ["backMode"], "Left", GamepadButton.LeftFaceLeft),
        new("race", "Race!", ActionScreen.ModeSelector, ["goBack"], "Enter", GamepadButton.MiddleRight),
        new("garage", "Garage", ActionScreen.ModeSelector, ["exitMenu"], "Escape", GamepadButton.MiddleLeft),
        new("rooftops", "Rooftops", ActionScreen.ModeSelector, ["loadRooftops"], "L", GamepadButton.RightFaceLeft),
        new("music", "Music on / off", ActionScreen.SettingsPanel, ["soundOff", "soundOn"], "M", GamepadButton.RightFaceLeft),
        new("song1", "Song 1", ActionScreen.SettingsPanel, ["song1"], "One", GamepadButton.LeftFaceLeft),
        new("song2", "Song 2", ActionScreen.SettingsPanel, ["song2"], "Two", GamepadButton.LeftFaceUp),
        new("song3", "Song 3", ActionScreen.SettingsPanel, ["song3"], "Three", GamepadButton.LeftFaceRight),
        new("stopSong", "Stop the song", ActionScreen.SettingsPanel, ["stopSong"], "Zero", GamepadButton.MiddleRight),
        new("review", "Rate TorqueDash", ActionScreen.SettingsPanel, ["reviewButton"], "F5", GamepadButton.LeftFaceDown),
        new("gameSettings", "Game settings", ActionScreen.SettingsPanel, [GameSettingsButton], "G", GamepadButton.RightFaceUp),
        new("closeSettings", "Close settings", ActionScreen.SettingsPanel, ["closeSettings"], "Escape", GamepadButton.MiddleLeft),
    ];

    /// <summary>The garage settings panel's button that opens the game's settings screen.</summary>
    public const string GameSettingsButton = "gameSettings";

    public static InputAction? Find(string id) => Array.Find(All, a => a.Id == id);
}
