/*
 * Collects what a scope's Configure registers, constructing none of it. Each method makes a
 * Registration and passes it through Add, which lists it and returns a RegistrationBuilder over
 * the same object, so later calls can still extend it. LifetimeScope.Build then turns the list
 * into service descriptors; list order also sets the order of injection and entry-point start-up.
 */
using Microsoft.Extensions.DependencyInjection;

namespace Windlark.Engine;

internal sealed class ContainerBuilder : IContainerBuilder
{
    public List<Registration> Registrations { get; } = new();

    public IServiceCollection Services { get; } = new ServiceCollection();

    public RegistrationBuilder RegisterInstance<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Add(new Registration(instance.GetType(), Lifetime.Singleton, instance, false, false), typeof(T));
    }

    public RegistrationBuilder RegisterComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        // The final true makes Build call Inject on the component once the container exists.
        return Add(new Registration(component.GetType(), Lifetime.Singleton, component, false, true), typeof(T));
    }

    public RegistrationBuilder Register<T>(Lifetime lifetime) where T : class => Add(new Registration(Buildable(typeof(T)), lifetime, null, false, false), typeof(T));

    public RegistrationBuilder Register<TInterface, TImpl>(Lifetime lifetime) where TInterface : class where TImpl : class, TInterface =>
        Add(new Registration(Buildable(typeof(TImpl)), lifetime, null, false, false), typeof(TInterface));

    public RegistrationBuilder RegisterEntryPoint<T>() where T : class =>
        Add(new Registration(Buildable(typeof(T)), Lifetime.Scoped, null, true, false), typeof(T)).AsImplementedInterfaces();

    /// <summary>
    /// Throws while Configure runs, so an unbuildable type stops Build instead of failing at its
    /// first resolve.
    /// </summary>
    private static Type Buildable(Type t)
    {
        if (t.IsAbstract || t.IsInterface) throw new ArgumentException($"{t.Name} is abstract; register a concrete class for it.");
        if (typeof(Component).IsAssignableFrom(t)) throw new ArgumentException($"{t.Name} is a component; the container cannot build it. Use RegisterComponent with the scene's instance.");
        return t;
    }

    private RegistrationBuilder Add(Registration r, Type asType)
    {
        r.ServiceTypes.Add(asType);
        // Duplicates are kept; resolving a single service then yields the last one registered.
        Registrations.Add(r);
        return new RegistrationBuilder(r);
    }
}
