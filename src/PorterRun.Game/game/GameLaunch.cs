namespace PorterRun.Game;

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
        Owner.AddComponent<Game>();
    }

    protected override void OnStart()
    {
        Time.TargetFrameRate = 60;
        Game.Instance!.EnterGameScene();
    }
}
