/*
 * Checks how fields marked Inject are filled and what happens when a service is missing or bound
 * twice. Start binds services, activates a scene with one NeedsService and returns both host and
 * component; the test then steps the host and reads the fields or the error. The last test works
 * on an injector directly.
 */
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.Core;

public class InjectionTests
{
    public sealed class Service { }
    public sealed class OtherService { }

    public sealed class NeedsService : Component
    {
        [Inject] private Service service = null!;
        /// <summary>
        /// Optional: without a binding it stays null, whereas the same gap for the field above is
        /// an error.
        /// </summary>
        [Inject(Optional = true)] private OtherService? extra;
        public Service? Seen => service;
        public OtherService? SeenExtra => extra;
    }

    /// <summary>
    /// The bindings are made before the scene is activated, so they are in place when the
    /// component's fields are filled.
    /// </summary>
    private static (HeadlessHost host, NeedsService needs) Start(Action<Injector> bind)
    {
        var host = new HeadlessHost();
        bind(host.World.Injector);
        var scene = new Scene("t");
        var go = new GameObject("stall");
        var needs = go.AddComponent<NeedsService>();
        scene.Add(go);
        host.World.Scenes.Activate(scene);
        return (host, needs);
    }

    [Fact]
    public void A_missing_required_service_fails_the_run_naming_the_component_and_the_type()
    {
        var (host, _) = Start(_ => { });
        // Nothing is bound, yet Start returns normally; the failure comes out of the next step.
        var error = Assert.Throws<InvalidOperationException>(host.Step);
        Assert.Contains("NeedsService on 'stall' needs a Service (service)", error.Message);
        var missing = Assert.IsType<MissingServiceException>(error.InnerException);
        Assert.Equal(typeof(Service), missing.ServiceType);
        // One error although neither service is bound, since the other is optional.
        Assert.Equal(1, host.World.ErrorCount);
    }

    [Fact]
    public void An_optional_service_left_unbound_stays_empty_without_an_error()
    {
        var service = new Service();
        var (host, needs) = Start(i => i.Bind(service));
        host.Step();
        Assert.Same(service, needs.Seen);
        Assert.Null(needs.SeenExtra);
        Assert.Equal(0, host.World.ErrorCount);
    }

    [Fact]
    public void Binding_a_type_a_second_time_is_an_error_unless_the_caller_replaces_it()
    {
        var injector = new HeadlessHost().World.Injector;
        var first = new Service();
        var second = new Service();
        injector.Bind(first);
        // The refused Bind must leave the first service in place, which the Same check confirms;
        // changing it takes an explicit Replace.
        var error = Assert.Throws<InvalidOperationException>(() => injector.Bind(second));
        Assert.Contains("Service is bound already", error.Message);
        Assert.Same(first, injector.Get<Service>());

        injector.Replace(second);
        Assert.Same(second, injector.Get<Service>());
    }
}
