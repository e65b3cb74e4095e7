using Microsoft.Extensions.DependencyInjection;

namespace Windlark.Engine;

/// <summary>What a <see cref="LifetimeScope"/> registers in its <c>Configure</c>.</summary>
public interface IContainerBuilder
{
    /// <summary>An existing object, resolvable as <typeparamref name="T"/> (add more types with <c>As</c>). The scope does not dispose it.</summary>
    RegistrationBuilder RegisterInstance<T>(T instance) where T : class;

    /// <summary>A scene component: resolvable as <typeparamref name="T"/>, and its [Inject] members are filled once the scope is built.</summary>
    RegistrationBuilder RegisterComponent<T>(T component) where T : Component;

    /// <summary>A plain class the container builds through its constructor.</summary>
    RegistrationBuilder Register<T>(Lifetime lifetime) where T : class;

    /// <summary>A plain class built by the container and resolvable as <typeparamref name="TInterface"/>.</summary>
    RegistrationBuilder Register<TInterface, TImpl>(Lifetime lifetime) where TInterface : class where TImpl : class, TInterface;

    /// <summary>
    /// A scoped class built as soon as the scope is, resolvable as itself and every interface it implements (but
    /// <see cref="IDisposable"/>); its <see cref="IInitializable.Initialize"/> runs once the scope is built, in registration order,
    /// and its <see cref="IDisposable.Dispose"/> when the scope's object is destroyed.
    /// </summary>
    RegistrationBuilder RegisterEntryPoint<T>() where T : class;

    /// <summary>The underlying service collection, for registrations the methods above do not cover.</summary>
    IServiceCollection Services { get; }
}
