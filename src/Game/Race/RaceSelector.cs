using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Race;

/// <summary>
/// Shared design of the race selectors: activates the course variant for the mode's race counter, the last
/// variant standing for every higher value, then hides the start camera.
/// </summary>
public abstract class RaceSelector : Component
{
    public SceneNode startCam = null!;
    public SceneNode race1 = null!;
    public SceneNode race2 = null!;
    public SceneNode race3 = null!;
    public SceneNode race4 = null!;
    public SceneNode race5 = null!;
    public SceneNode race6 = null!;
    public SceneNode race7 = null!;
    public SceneNode race8 = null!;
    public SceneNode race9 = null!;
    public SceneNode race10 = null!;
    public SceneNode race11 = null!;

    /// <summary>The race counter of the selector's mode.</summary>
    protected abstract int Counter { get; }

    /// <summary>How many variants the selector holds.</summary>
    protected virtual int VariantCount => 11;

    protected virtual SceneNode Variant(int k) => k switch
    {
        1 => race1,
        2 => race2,
        3 => race3,
        4 => race4,
        5 => race5,
        6 => race6,
        7 => race7,
        8 => race8,
        9 => race9,
        10 => race10,
        11 => race11,
        _ => throw new ArgumentOutOfRangeException(nameof(k), k, "no such course variant"),
    };

    protected override void Start()
    {
        ChooseRace();
        startCam.SetActive(false);
    }

    // the tests only activate: a counter of 0 or below shows no variant
    private void ChooseRace()
    {
        int c = Counter;
        int last = VariantCount;
        for (int k = 1; k < last; k++)
        {
            if (c == k)
            {
                Variant(k).SetActive(true);
            }
        }

        if (c >= last)
        {
            Variant(last).SetActive(true);
        }
    }
}

/// <summary>A selector with fifteen variants (race12 … race15 on top of the first eleven).</summary>
public abstract class RaceSelector15 : RaceSelector
{
    public SceneNode race12 = null!;
    public SceneNode race13 = null!;
    public SceneNode race14 = null!;
    public SceneNode race15 = null!;

    protected override int VariantCount => 15;

    protected override SceneNode Variant(int k) => k switch
    {
        12 => race12,
        13 => race13,
        14 => race14,
        15 => race15,
        _ => base.Variant(k),
    };
}
