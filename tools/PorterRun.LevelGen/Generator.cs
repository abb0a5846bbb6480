namespace PorterRun.LevelGen;

public sealed class Generator(PropShapes shapes)
{
    public LevelFile Generate(int n, int seed) => throw new NotImplementedException($"{shapes} {n} {seed}");
}
