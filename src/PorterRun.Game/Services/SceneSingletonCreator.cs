/*
 * Supplies SceneSingleton's Instance getter, which calls in under its slot's lock when no live
 * service is registered and stores the result, even null.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Services;

/// <summary>Finds or makes the first instance of a service.</summary>
public static class SceneSingletonCreator
{
    public static T? CreateSceneSingleton<T>() where T : SceneSingleton<T>, new()
    {
        if (!World.IsPlaying) return null;

        var result = World.Current!.FindComponent<T>();
        if (result is null)
        {
            var obj = new SceneObject(typeof(T).Name);
            result = obj.AddComponent<T>();
            obj.DontSave = true;
            obj.Name = typeof(T).Name;
        }
        // A component already in the world gets this call too, not just a new one.
        result.OnSingletonInit();
        return result;
    }
}
