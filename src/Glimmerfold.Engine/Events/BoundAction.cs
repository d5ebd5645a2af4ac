using System.Reflection;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Events;

/// <summary>
/// One listener from scene data: a method on a component of a target object, with a constant argument or the
/// event's own ("dynamic"). The content loader resolves and checks it when the scene loads.
/// </summary>
public sealed class BoundAction
{
    private MethodInfo? method;
    private int parameterCount;
    private object?[]? constantArgs;
    private object? constant;

    public GameObject? Target { get; set; }

    /// <summary>The resolved component, or the target object itself for its own methods (such as SetActive).</summary>
    public object? Receiver { get; set; }

    public MethodInfo? Method
    {
        get => method;
        set
        {
            method = value;
            parameterCount = value?.GetParameters().Length ?? 0;
            constantArgs = null;
        }
    }

    /// <summary>Passed when the action is not dynamic; null for methods without a parameter.</summary>
    public object? Constant
    {
        get => constant;
        set
        {
            constant = value;
            constantArgs = null;
        }
    }

    public bool Dynamic { get; set; }

    /// <summary>"file: path.field[i]" for error messages.</summary>
    public string Origin { get; set; } = string.Empty;

    /// <summary>A copy pointing at other objects, for cloned hierarchies.</summary>
    public BoundAction With(GameObject? target, object? receiver, object? constant) => new()
    {
        Target = target,
        Receiver = receiver,
        Method = Method,
        Constant = constant,
        Dynamic = Dynamic,
        Origin = Origin,
    };

    internal void Invoke(object? eventArgument, bool hasArgument)
    {
        if (method is null || Receiver is null)
        {
            return;
        }

        if (Receiver is Component { IsDestroyed: true } || Target is { IsDestroyed: true })
        {
            return;
        }

        try
        {
            object?[]? args;
            if (parameterCount == 0)
            {
                args = null;
            }
            else if (Dynamic && hasArgument)
            {
                args = [eventArgument];
            }
            else
            {
                // A listener's constant never changes, so its argument array is built once.
                args = constantArgs ??= [constant];
            }

            method.Invoke(Receiver, args);
        }
        catch (TargetInvocationException ex)
        {
            Diagnostics.Log.Error("{0} in {1}.{2} ({3}): {4}", ex.InnerException?.GetType().Name, method.DeclaringType?.Name, method.Name, Origin, ex.InnerException);
        }
        catch (Exception ex)
        {
            Diagnostics.Log.Error("Cannot call {0}.{1} ({2}): {3}", method.DeclaringType?.Name, method.Name, Origin, ex.Message);
        }
    }
}
