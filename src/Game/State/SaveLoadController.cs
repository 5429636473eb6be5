using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.State;

/// <summary>
/// Copies progress from the save store into the shared state when it starts, and back on pause and quit.
/// The only component that touches the store. Keys are read and written in one fixed order, so a save cut
/// short leaves the earlier keys new and the later ones old.
/// </summary>
public sealed class SaveLoadController : Component
{
    private SaveStore Store => Runtime.Services.SaveStore;

    protected override void Start()
    {
        var store = Store;
        if (store.HasInt("carnum"))
        {
            SwitchVehicle.carNum = store.LoadInt("carnum");
        }

        if (store.HasInt("coins"))
        {
            CoinController.coins = store.LoadInt("coins");
        }

        LoadCars();
        LoadUpgrades();
        LoadRaceNum();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveAll();
        }
    }

    protected override void OnApplicationQuit() => SaveAll();

    public void LoadCars()
    {
        LoadBool("boughtb1", ref GameController.x1);
        LoadBool("boughtf1", ref GameController.x2);
        LoadBool("boughtmj1", ref GameController.x3);
        LoadBool("boughtmb1", ref GameController.x4);
    }

    public void LoadUpgrades()
    {
        LoadInt("upJeep", ref GameController.upJeep);
        LoadInt("upBox", ref GameController.upBoxTruck);
        LoadInt("upFiesta", ref GameController.upFiesta);
        LoadInt("upMonsterJeep", ref GameController.upMonsterJeep);
        LoadInt("upMonsterBox", ref GameController.upMonsterBoxTruck);
    }

    public void LoadRaceNum()
    {
        LoadInt("raceNum", ref Finish.count);
        LoadInt("raceNum2", ref Finish.desertCount);
        LoadInt("raceNum3", ref Finish.brawlCount);
        LoadInt("raceNum4", ref Finish.cityCount);
    }

    public void SaveCars()
    {
        var store = Store;
        store.SaveBool("boughtb1", GameController.x1);
        store.SaveBool("boughtf1", GameController.x2);
        store.SaveBool("boughtmj1", GameController.x3);
        store.SaveBool("boughtmb1", GameController.x4);
    }

    public void SaveUpgrades()
    {
        var store = Store;
        store.SaveInt("upJeep", GameController.upJeep);
        store.SaveInt("upBox", GameController.upBoxTruck);
        store.SaveInt("upFiesta", GameController.upFiesta);
        store.SaveInt("upMonsterJeep", GameController.upMonsterJeep);
        store.SaveInt("upMonsterBox", GameController.upMonsterBoxTruck);
    }

    public void SaveRaceNum()
    {
        var store = Store;
        store.SaveInt("raceNum", Finish.count);
        store.SaveInt("raceNum2", Finish.desertCount);
        store.SaveInt("raceNum3", Finish.brawlCount);
        store.SaveInt("raceNum4", Finish.cityCount);
    }

    private void SaveAll()
    {
        var store = Store;
        store.SaveInt("carnum", SwitchVehicle.carNum);
        store.SaveInt("coins", CoinController.coins);
        SaveCars();
        SaveUpgrades();
        SaveRaceNum();
    }

    // a key holding a value of another type counts as missing and leaves its field alone
    private void LoadInt(string key, ref int field)
    {
        if (Store.HasInt(key))
        {
            field = Store.LoadInt(key);
        }
    }

    private void LoadBool(string key, ref bool field)
    {
        if (Store.HasBool(key))
        {
            field = Store.LoadBool(key);
        }
    }
}
