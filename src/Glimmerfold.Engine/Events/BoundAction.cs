using System.Reflection;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Events;

/// <summary>
/// One listener from scene data: a method on a component of a target object, with a constant argument or the
/// event's own ("dynamic"). The content loader resolves and checks it when the scene loads.
/// </summary>
public sealed class BoundAction
{
    private static readonly MethodInfo BindConstantMethod =
        typeof(BoundAction).GetMethod(nameof(BindConstant), BindingFlags.NonPublic | BindingFlags.Static)!;

    private MethodInfo? method;
    private object? receiver;
    private object? constant;
    private int parameterCount;

    // Built on first call, so events raised every frame (input axes) cost a delegate call, not reflection and boxing.
    private Action? boundCall;
    private Delegate? typedCall;
    private bool prepared;

    public GameObject? Target { get; set; }

    /// <summary>The resolved component, or the target object itself for its own methods (such as SetActive).</summary>
    public object? Receiver
    {
        get => receiver;
        set
        {
            receiver = value;
            prepared = false;
        }
    }

    public MethodInfo? Method
    {
        get => method;
        set
        {
            method = value;
            parameterCount = value?.GetParameters().Length ?? 0;
            prepared = false;
        }
    }

    /// <summary>Passed when the action is not dynamic; null for methods without a parameter.</summary>
    public object? Constant
    {
        get => constant;
        set
        {
            constant = value;
            prepared = false;
        }
    }

    public bool Dynamic { get; set; }

    /// <summary>"file: path.field[i]" for error messages.</summary>
    public string Origin { get; set; } = string.Empty;

    /// <summary>A copy pointing at other objects, for cloned hierarchies.</summary>
    public BoundAction With(GameObject? target, object? newReceiver, object? newConstant) => new()
    {
        Target = target,
        Receiver = newReceiver,
        Method = Method,
        Constant = newConstant,
        Dynamic = Dynamic,
        Origin = Origin,
    };

    internal void Invoke<T>(T value)
    {
        if (!CanRun())
        {
            return;
        }

        try
        {
            if (Dynamic && parameterCount == 1)
            {
                if (typedCall is Action<T> typed)
                {
                    typed(value);
                }
                else
                {
                    method!.Invoke(receiver, [value]);
                }
            }
            else
            {
                CallWithoutEventArgument();
            }
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    internal void Invoke()
    {
        if (!CanRun())
        {
            return;
        }

        try
        {
            CallWithoutEventArgument();
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    /// <summary>
    /// Makes the call's delegate now (the loader does, as it binds the listener), so the first press of a button
    /// or the first touch in a run allocates nothing.
    /// </summary>
    internal void Ready()
    {
        if (!prepared && method is not null && receiver is not null)
        {
            Prepare();
        }
    }

    private static Action BindConstant<TArg>(Action<TArg> call, TArg value) => () => call(value);

    private bool CanRun()
    {
        if (method is null || receiver is null)
        {
            return false;
        }

        if (receiver is Component { IsDestroyed: true } || Target is { IsDestroyed: true })
        {
            return false;
        }

        if (!prepared)
        {
            Prepare();
        }

        return true;
    }

    private void CallWithoutEventArgument()
    {
        if (boundCall is not null)
        {
            boundCall();
        }
        else
        {
            method!.Invoke(receiver, parameterCount == 0 ? null : [constant]);
        }
    }

    private void Prepare()
    {
        prepared = true;
        boundCall = null;
        typedCall = null;
        var m = method!;
        if (receiver is null || m.ReturnType != typeof(void) || receiver.GetType().IsValueType)
        {
            return; // reflection handles these; they are rare enough not to need a fast path
        }

        try
        {
            if (parameterCount == 0)
            {
                boundCall = m.CreateDelegate<Action>(receiver);
                return;
            }

            var p = m.GetParameters()[0].ParameterType;
            var typed = m.CreateDelegate(typeof(Action<>).MakeGenericType(p), receiver);
            typedCall = typed;
            if (!Dynamic && (constant is null ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null : p.IsInstanceOfType(constant)))
            {
                boundCall = (Action)BindConstantMethod.MakeGenericMethod(p).Invoke(null, [typed, constant])!;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or MissingMethodException or TargetInvocationException)
        {
            boundCall = null;
            typedCall = null;
        }
    }

    private void Report(Exception ex)
    {
        var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
        Core.Guard.Report(inner, method?.DeclaringType?.Name + "." + method?.Name, Origin);
    }
}
