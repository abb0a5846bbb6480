/*
 * Checks which types ComponentRegistry and DataTypes accept, how components are found by name, and
 * what registration means for Instantiate. Both registries are static, and nothing here removes an
 * entry, so what one test registers stays for later tests in the same process. The small classes
 * at the end exist to be accepted, refused or copied, and which of them are registered is part of
 * what is tested.
 */
namespace PorterRun.Engine.Tests.Content
{
    public class ComponentRegistryTests
    {
        [Fact]
        public void Find_EngineComponents_AreRegisteredFromTheStart()
        {
            // The short name and the full name, namespace included, lead to the same type.
            Assert.Equal(typeof(MeshRenderer), ComponentRegistry.Find("MeshRenderer"));
            Assert.Equal(typeof(MeshRenderer), ComponentRegistry.Find("PorterRun.Engine.Assets.MeshRenderer"));
            Assert.Null(ComponentRegistry.Find("Collider")); // abstract: nothing to add
            Assert.Null(ComponentRegistry.Find("NoSuchComponent"));
        }

        /// <summary>
        /// Registering two types with one short name succeeds; the clash surfaces only when that
        /// short name is looked up, and the message then lists both candidates.
        /// </summary>
        [Fact]
        public void Find_ShortNameOfTwoTypes_IsAmbiguousButFullNamesWork()
        {
            ComponentRegistry.Register(typeof(RegistryA.Twin));
            ComponentRegistry.Register(typeof(RegistryB.Twin));
            ComponentRegistry.Register(typeof(RegistryA.Twin)); // again: no effect

            var ex = Assert.Throws<ArgumentException>(() => ComponentRegistry.Find("Twin"));
            Assert.Contains("RegistryA.Twin", ex.Message);
            Assert.Contains("RegistryB.Twin", ex.Message);
            Assert.Equal(typeof(RegistryB.Twin), ComponentRegistry.Find(typeof(RegistryB.Twin).FullName!));
        }

        /// <summary>
        /// Being a Component is not enough: Collider is refused as abstract, and Generic&lt;int&gt;
        /// although it is closed and concrete.
        /// </summary>
        [Theory]
        [InlineData(typeof(string))]
        [InlineData(typeof(Component))]
        [InlineData(typeof(Collider))]
        [InlineData(typeof(RegistryA.Generic<int>))]
        public void Register_TypeThatIsNotAConcreteComponent_Throws(Type type) =>
            Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(type));

        [Fact]
        public void EngineComponents_AreEveryOneRegistered()
        {
            // Registration is by name, so a new engine component must be added to the list.
            var missing = typeof(Component).Assembly.GetTypes()
                .Where(t => t.IsVisible && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericType)
                .Except(ComponentRegistry.Types).Select(t => t.FullName);
            // A failure lists the full names still to be registered. Abstract, generic and
            // non-public types are filtered out beforehand.
            Assert.Empty(missing);
        }

        [Theory]
        [InlineData(typeof(int))]
        [InlineData(typeof(string))]
        [InlineData(typeof(MeshRenderer))]
        [InlineData(typeof(Action))]
        [InlineData(typeof(IDisposable))]
        [InlineData(typeof(DerivedFromUnregistered))]
        public void RegisterData_TypeThatIsNotPlainDataOrLacksItsBase_Throws(Type type) =>
            Assert.Throws<ArgumentException>(() => DataTypes.Register(type));

        [Fact]
        public void Instantiate_CopiesRegisteredDataDeeply_AndLeavesAnUnregisteredClassToTheConstructor()
        {
            // The base goes first: a data class whose base is unregistered is refused, as the
            // theory above checks with DerivedFromUnregistered.
            DataTypes.Register(typeof(DataA));
            DataTypes.Register(typeof(DataB2));
            // The template is detached, so it can be built before a World is entered.
            var template = SceneObject.CreateDetached("t");
            var holder = new DataHolder();
            template.AttachComponent(holder);
            holder.data.n = 7;
            holder.derived.n = 8;
            holder.derived.m = 9;
            holder.live.n = 5;

            using var world = World.Enter(1);
            var copy = world.Instantiate(template).GetComponent<DataHolder>()!;

            Assert.NotSame(holder.data, copy.data);
            // The derived object must bring both its inherited n, 8, and its own m, 9.
            Assert.Equal((7, 8, 9), (copy.data.n, copy.derived.n, copy.derived.m));
            Assert.Equal(0, copy.live.n); // runtime state: the constructor's
        }

        public class DataA { public int n; }
        public sealed class DerivedFromUnregistered : Unregistered2 { public int m; }
        /// <summary>
        /// Must stay unregistered, or registering its subclass would no longer throw.
        /// </summary>
        public class Unregistered2 { public int n; }
        public class DataB2 : DataA { public int m; }
        /// <summary>
        /// Registering this class would make the copy's live.n 5 instead of 0.
        /// </summary>
        public sealed class Unregistered { public int n; }
        public sealed class DataHolder : Component
        {
            public DataA data = new();
            public DataB2 derived = new();
            public Unregistered live = new();
        }

        private sealed class Hidden : Component;
    }
}

namespace PorterRun.Engine.Tests.Content.RegistryA
{
    public sealed class Twin : Component;
    public abstract class Base : Component;
    public sealed class Generic<T> : Component;
}

namespace PorterRun.Engine.Tests.Content.RegistryB
{
    public sealed class Twin : Component;
}
