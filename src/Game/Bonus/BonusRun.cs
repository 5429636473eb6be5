using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Audio;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Bonus;

/// <summary>
/// The quarry bonus run ("race1backup"): once all <see cref="courses"/> Forest courses are won (the counter is past
/// them), the Forest's start screen offers "BONUS RUN"; pressing it switches on <see cref="loader"/>, whose
/// <see cref="Menus.LoadGameAsync"/> loads the quarry in the background and lets it in. The offer goes with the start press.
/// </summary>
public sealed class BonusRun : Component
{
    /// <summary>The offer: the "bonusRun" button and its line.</summary>
    public SceneNode offer = null!;

    /// <summary>An inactive node carrying <see cref="Menus.LoadGameAsync"/>.</summary>
    public SceneNode loader = null!;

    /// <summary>How many Forest courses must be won first.</summary>
    public int courses = 11;

    protected override void Start() => offer.SetActive(Finish.count > courses);

    protected override void Update()
    {
        if (offer.ActiveSelf && Input.ButtonPressed("bonusRun"))
        {
            offer.SetActive(false);
            AudioController.playButton2 = true;
            loader.SetActive(true);
        }

        if (offer.ActiveSelf && PlayerController.canDrive)
        {
            offer.SetActive(false);
        }
    }
}
