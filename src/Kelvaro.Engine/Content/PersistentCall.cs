using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>A call bound in content data: a method, by name, on the behaviours of a target object.</summary>
public sealed class PersistentCall
{
    /// <summary>The object whose behaviours receive the call.</summary>
    public GameObject? target;

    /// <summary>The method to call (no arguments, or one string, int, float or bool argument).</summary>
    public string method = "";

    /// <summary>The argument passed to a one-argument method, as written in the data.</summary>
    public string? argument;

    /// <summary>
    /// An object passed to a one-argument method instead of <see cref="argument"/> ("@Path" in the data),
    /// for a method that takes an object, such as a panel to show.
    /// </summary>
    public GameObject? objectArgument;

    // The typed calls for the behaviour types this call has reached, each made the first time one of the
    // type receives it, for the method and argument they were made with.
    [NonSerialized]
    private TypedCall[] typedCalls = Array.Empty<TypedCall>();

    [NonSerialized]
    private string? typedMethod;

    [NonSerialized]
    private string? typedArgument;

    /// <summary>
    /// Calls the method on every behaviour of the target that has it, as <see cref="GameObject.SendMessage"/>
    /// would with <paramref name="value"/> (or, when the data gives an argument, with that). The method is
    /// called through a delegate of its own parameter type, so a value of that type is not boxed.
    /// </summary>
    internal void Send<T>(T value)
    {
        var receiver = target;
        if (!receiver)
        {
            return;
        }
        if (!ReferenceEquals(objectArgument, null))
        {
            SendObject(receiver!);
            return;
        }
        if (!ReferenceEquals(typedMethod, method) || !ReferenceEquals(typedArgument, argument))
        {
            typedCalls = Array.Empty<TypedCall>();
            typedMethod = method;
            typedArgument = argument;
        }
        // Over a copy, as a method may add or destroy components (see GameObject.SendMessage).
        var count = receiver!.Components.Count;
        var snapshot = receiver.TakeComponentSnapshot();
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (snapshot[i] is Behaviour behaviour && !behaviour.IsDestroyed)
                {
                    TypedCallFor<T>(behaviour.GetType()).Call(behaviour, value);
                }
            }
        }
        finally
        {
            ComponentSnapshots.Return(snapshot, count);
        }
    }

    /// <summary>Calls through the message path with the bound object (destroyed since, it passes as absent).</summary>
    private void SendObject(GameObject receiver)
    {
        var argumentObject = objectArgument ? objectArgument : null;
        foreach (var component in receiver.GetComponents<Behaviour>())
        {
            if (!component.IsDestroyed)
            {
                MessageDispatcher.Send(component, method, argumentObject);
            }
        }
    }

    private TypedCall<T> TypedCallFor<T>(Type type)
    {
        var calls = typedCalls;
        for (var i = 0; i < calls.Length; i++)
        {
            if (ReferenceEquals(calls[i].Type, type) && calls[i] is TypedCall<T> known)
            {
                return known;
            }
        }
        var made = TypedCall<T>.Make(type, method, argument);
        var grown = new TypedCall[calls.Length + 1];
        Array.Copy(calls, grown, calls.Length);
        grown[calls.Length] = made;
        typedCalls = grown;
        return made;
    }
}

/// <summary>A call by name bound to one behaviour type.</summary>
internal abstract class TypedCall
{
    protected TypedCall(Type type) => Type = type;

    internal Type Type { get; }
}

/// <summary>
/// A call by name bound to one behaviour type for events with a value of type <typeparamref name="T"/>:
/// a method without parameters, or one whose parameter is the value's type or is given by the data's
/// argument, is called through a typed delegate; any other goes through <see cref="MessageDispatcher"/>
/// as a message does.
/// </summary>
internal abstract class TypedCall<T> : TypedCall
{
    private static readonly MethodInfo BindWithoutArgument = typeof(TypedCall<T>).GetMethod(nameof(WithoutArgument), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo BindWithValue = typeof(TypedCall<T>).GetMethod(nameof(WithValue), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo BindWithConstant = typeof(TypedCall<T>).GetMethod(nameof(WithConstant), BindingFlags.NonPublic | BindingFlags.Static)!;

    protected TypedCall(Type type)
        : base(type)
    {
    }

    internal abstract void Call(Behaviour target, T value);

    /// <summary>The call of <paramref name="methodName"/> on behaviours of the type, with the data's argument if any.</summary>
    internal static TypedCall<T> Make(Type type, string methodName, string? argument)
    {
        var method = MessageDispatcher.Resolve(type, methodName);
        if (method is null)
        {
            return new Missing(type);
        }
        if (method.ReturnType != typeof(void) || method.IsGenericMethodDefinition || method.DeclaringType is not { } declaring)
        {
            return new ByMessage(type, methodName, argument);
        }
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            return CanBind(typeof(T))
                ? Bound(BindWithoutArgument.MakeGenericMethod(declaring), type, method)
                : new ByMessage(type, methodName, argument);
        }
        var parameterType = parameters[0].ParameterType;
        if (parameterType.IsByRef || !CanBind(typeof(T)) || !CanBind(parameterType))
        {
            return new ByMessage(type, methodName, argument);
        }
        if (string.IsNullOrEmpty(argument))
        {
            return parameterType == typeof(T)
                ? Bound(BindWithValue.MakeGenericMethod(declaring), type, method)
                : new ByMessage(type, methodName, argument);
        }
        object? constant;
        try
        {
            constant = MessageDispatcher.Convert(argument, parameterType);
        }
        catch (Exception)
        {
            // A text that does not read as the parameter's type fails, and is logged, on every call as before.
            return new ByMessage(type, methodName, argument);
        }
        return (TypedCall<T>)BindWithConstant.MakeGenericMethod(declaring, parameterType).Invoke(null, new object[] { type, method, constant! })!;
    }

    /// <summary>
    /// Whether a typed delegate can be made for a method over the type. A natively compiled host makes no code
    /// while it runs, and has the binders' compiled bodies only where they are shared, for reference types; a
    /// value type there goes through the message path, which calls the same method with the same value.
    /// </summary>
    private static bool CanBind(Type type) => RuntimeFeature.IsDynamicCodeSupported || !type.IsValueType;

    private static TypedCall<T> Bound(MethodInfo binder, Type type, MethodInfo method) =>
        (TypedCall<T>)binder.Invoke(null, new object[] { type, method })!;

    private static TypedCall<T> WithoutArgument<TTarget>(Type type, MethodInfo method)
    {
        var call = method.CreateDelegate<Action<TTarget>>();
        return new Typed(type, (target, _) => call((TTarget)(object)target));
    }

    private static TypedCall<T> WithValue<TTarget>(Type type, MethodInfo method)
    {
        var call = method.CreateDelegate<Action<TTarget, T>>();
        return new Typed(type, (target, value) => call((TTarget)(object)target, value));
    }

    private static TypedCall<T> WithConstant<TTarget, TArgument>(Type type, MethodInfo method, object? constant)
    {
        var call = method.CreateDelegate<Action<TTarget, TArgument>>();
        var argument = (TArgument)constant!;
        return new Typed(type, (target, _) => call((TTarget)(object)target, argument));
    }

    /// <summary>Through a delegate; an exception is logged and ends only this call, as for a message.</summary>
    private sealed class Typed : TypedCall<T>
    {
        private readonly Action<Behaviour, T> call;

        internal Typed(Type type, Action<Behaviour, T> call)
            : base(type) => this.call = call;

        internal override void Call(Behaviour target, T value)
        {
            try
            {
                call(target, value);
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
    }

    /// <summary>Through the message path, with the value (or the data's argument) as an object.</summary>
    private sealed class ByMessage : TypedCall<T>
    {
        private readonly string method;
        private readonly string? argument;

        internal ByMessage(Type type, string method, string? argument)
            : base(type)
        {
            this.method = method;
            this.argument = argument;
        }

        internal override void Call(Behaviour target, T value) =>
            MessageDispatcher.Send(target, method, string.IsNullOrEmpty(argument) ? value : argument);
    }

    /// <summary>A behaviour type without the method: nothing to call.</summary>
    private sealed class Missing : TypedCall<T>
    {
        internal Missing(Type type)
            : base(type)
        {
        }

        internal override void Call(Behaviour target, T value)
        {
        }
    }
}
