namespace PorterRun.Game.Level;

/// <summary>Boots the services on its own scene object and enters the first level run.</summary>
public class GameLaunch : SceneSingleton<GameLaunch>
{
    protected override void OnCreate()
    {
        base.OnCreate();
        Owner.AddComponent<ResManager>();
        Owner.AddComponent<SaveManager>();
        Owner.AddComponent<EventManager>();
        Owner.AddComponent<DataManager>();
        Owner.AddComponent<LevelRun>();
        Owner.AddComponent<GameMenus>();
    }

    protected override void OnStart()
    {
        Time.TargetFrameRate = 60;
        LevelRun.Instance!.EnterLevel();
    }
}
