namespace PorterRun.Game.Services;

/// <summary>A service that the creator sets up after making or finding it.</summary>
public interface ISingleton
{
    void OnSingletonInit();
}
