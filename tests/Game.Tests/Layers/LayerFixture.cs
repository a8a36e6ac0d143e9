// Two tiny folders for the layer scan: each Low class reaches High in a different place.
namespace Zorblax.Game.Tests.Layers.Fixture.High
{
    public static class Top
    {
        public static int Ping() => 1;
    }
}

namespace Zorblax.Game.Tests.Layers.Fixture.Low
{
    public static class InBody
    {
        public static int Call() => High.Top.Ping();
    }

    public static class InLambda
    {
        public static Func<int> Make() => () => High.Top.Ping();
    }

    public static class InIterator
    {
        public static IEnumerable<int> Run()
        {
            yield return High.Top.Ping();
        }
    }
}
