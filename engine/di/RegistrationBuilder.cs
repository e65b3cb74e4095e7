namespace Windlark.Engine;

/// <summary>Adds the types a registration can be resolved as; it is always resolvable as its own registered type too.</summary>
public sealed class RegistrationBuilder
{
    internal RegistrationBuilder(Registration registration) => Registration = registration;

    internal Registration Registration { get; }

    public RegistrationBuilder As<TInterface>() => As(typeof(TInterface));

    public RegistrationBuilder As(Type serviceType)
    {
        if (!serviceType.IsAssignableFrom(Registration.ImplementationType))
            throw new ArgumentException($"{Registration.ImplementationType.Name} cannot be resolved as {serviceType.Name}: it does not implement it.", nameof(serviceType));
        if (!Registration.ServiceTypes.Contains(serviceType)) Registration.ServiceTypes.Add(serviceType);
        return this;
    }

    public RegistrationBuilder AsSelf() => As(Registration.ImplementationType);

    /// <summary>Every interface the type implements, but <see cref="IDisposable"/> and <see cref="IAsyncDisposable"/>.</summary>
    public RegistrationBuilder AsImplementedInterfaces()
    {
        foreach (var i in Registration.ImplementationType.GetInterfaces())
        {
            if (i == typeof(IDisposable) || i == typeof(IAsyncDisposable)) continue;
            As(i);
        }
        return this;
    }
}
