namespace PorterRun.Game.Track;

/// <summary>A pond takes one bag, then every later runner walks over it.</summary>
public class Pond : Component, IMapped
{
    public static readonly MapLook Look = new("pond (takes one bag)", "#14B8B0");
    public MapLook MapLook => Look;

    public bool IsSteppedOn;
    public SceneObject? mud;

    protected override void OnStart()
    {
        mud = Owner.GetChildByName(NodeNames.Mud);
        if (mud is not null) mud.LocalEulerAngles = new Vector3(-90, World.Current!.Random.Range(0, 359), 0);
    }
}
