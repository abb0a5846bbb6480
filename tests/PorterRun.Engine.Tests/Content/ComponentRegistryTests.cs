/*
 * Checks which component types the registry accepts and how it finds them by short or full name.
 * The registry is static, so whatever one test registers stays there for the tests that run after
 * it; the assertions therefore look for particular types and do not count entries. The small
 * component classes in the two extra namespaces exist only as material for these tests.
 */
namespace PorterRun.Engine.Tests.Content
{
    public class ComponentRegistryTests
    {
        [Fact]
        public void Find_EngineComponents_AreRegisteredFromTheStart()
        {
            Assert.Equal(typeof(MeshRenderer), ComponentRegistry.Find("MeshRenderer"));
            Assert.Equal(typeof(MeshRenderer), ComponentRegistry.Find("PorterRun.Engine.Rendering.MeshRenderer"));
            Assert.Null(ComponentRegistry.Find("Collider")); // abstract: nothing to add
            Assert.Null(ComponentRegistry.Find("NoSuchComponent"));
        }

        [Fact]
        public void Find_ShortNameOfTwoTypes_IsAmbiguousButFullNamesWork()
        {
            ComponentRegistry.Register(typeof(RegistryA.Twin));
            ComponentRegistry.Register(typeof(RegistryB.Twin));
            ComponentRegistry.Register(typeof(RegistryA.Twin)); // again: no effect

            // The clash shows up at lookup and not at registration: both Twin types are accepted,
            // and only the short name stops working.
            var ex = Assert.Throws<ArgumentException>(() => ComponentRegistry.Find("Twin"));
            Assert.Contains("RegistryA.Twin", ex.Message);
            Assert.Contains("RegistryB.Twin", ex.Message);
            Assert.Equal(typeof(RegistryB.Twin), ComponentRegistry.Find(typeof(RegistryB.Twin).FullName!));
        }

        /// <summary>
        /// Covers a type that is no component, the two abstract bases, and a generic component,
        /// which is refused even with its type argument filled in.
        /// </summary>
        [Theory]
        [InlineData(typeof(string))]
        [InlineData(typeof(Component))]
        [InlineData(typeof(Collider))]
        [InlineData(typeof(RegistryA.Generic<int>))]
        public void Register_TypeThatIsNotAConcreteComponent_Throws(Type type) =>
            Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(type));

        [Fact]
        public void RegisterAssembly_AddsPublicConcreteComponentsOnly()
        {
            ComponentRegistry.RegisterAssembly(typeof(ComponentRegistryTests).Assembly);

            Assert.Contains(typeof(RegistryA.OnlyByAssembly), ComponentRegistry.Types);
            // Hidden is concrete but private, so it is passed over without an error.
            Assert.DoesNotContain(typeof(Hidden), ComponentRegistry.Types);
            Assert.DoesNotContain(ComponentRegistry.Types, t => t.IsAbstract || t.IsGenericType);
        }

        private sealed class Hidden : Component;
    }
}

namespace PorterRun.Engine.Tests.Content.RegistryA
{
    public sealed class Twin : Component;
    /// <summary>
    /// No test here registers this type by itself, so finding it points to the assembly scan.
    /// </summary>
    public sealed class OnlyByAssembly : Component;
    public abstract class Base : Component;
    public sealed class Generic<T> : Component;
}

namespace PorterRun.Engine.Tests.Content.RegistryB
{
    public sealed class Twin : Component;
}
