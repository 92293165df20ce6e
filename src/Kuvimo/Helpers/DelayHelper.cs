using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;

namespace Kuvimo.Helpers;

/// <summary>The handle of one scheduled call: the routine that will make it.</summary>
public sealed class InvokeId
{
    public InvokeId(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        this.routine = routine;
    }

    /// <summary>The timed routine that makes the call.</summary>
    public Routine routine { get; }

    /// <summary>Made, stopped or dropped.</summary>
    public bool IsDone => routine.IsDone;
}

/// <summary>Deferred calls of a play controller. Each call runs as a timed routine of the owner,
/// so it follows the owner's game time (a pause holds it) and is dropped with the owner
/// (destroyed, hidden, or its screen unloaded).</summary>
public class DelayHelper
{
    /// <summary>The owner whose public operations the by-name calls invoke.</summary>
    public object script;

    /// <summary>The owner as a screen component, on which the routines run; null otherwise.</summary>
    public Component? mono_script;

    public DelayHelper(object script)
    {
        ArgumentNullException.ThrowIfNull(script);
        this.script = script;
        mono_script = script as Component;
    }

    /// <summary>Calls <paramref name="callback"/> with <paramref name="parameters"/> (the same
    /// array) once <paramref name="DelayInSeconds"/> seconds of game time have passed.</summary>
    public InvokeId DelayExecute(float DelayInSeconds, Action<object?[]> callback, params object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Start(WaitThenCall(Seconds(DelayInSeconds), callback, parameters ?? []));
    }

    /// <summary>Invokes the owner's public operation named exactly <paramref name="methodName"/>
    /// after the delay. Null, and nothing scheduled, when the owner has no such operation.</summary>
    public InvokeId? DelayExecute(float DelayInSeconds, string methodName, params object?[] parameters)
    {
        parameters ??= [];
        var method = FindMethod(methodName, parameters);
        return method is null ? null : Start(WaitThenInvoke(Seconds(DelayInSeconds), method, parameters));
    }

    /// <summary>Invokes the named operation in the first frame in which the condition is true
    /// (tested once per frame). Null, and nothing scheduled, when there is no such operation.</summary>
    public InvokeId? ConditionExecute(Func<bool> condition, string methodName, params object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(condition);
        parameters ??= [];
        var method = FindMethod(methodName, parameters);
        return method is null ? null : Start(WaitUntilThenInvoke(condition, method, parameters));
    }

    /// <summary>Calls <paramref name="callback"/> in the first frame in which the condition is true.</summary>
    public InvokeId ConditionExecute(Func<bool> condition, Action<object?[]> callback, params object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(callback);
        return Start(WaitUntilThenCall(condition, callback, parameters ?? []));
    }

    /// <summary>Stops the call of <paramref name="id"/>: if it has not been made, it never is.
    /// No id (a failed by-name scheduling) does nothing.</summary>
    public void StopExecute(InvokeId? id)
    {
        if (id is null || id.routine.IsDone)
        {
            return;
        }

        var owner = id.routine.Owner;
        if (!owner.IsDestroyed)
        {
            owner.StopRoutine(id.routine);
        }
    }

    private static float Seconds(float delay) => float.IsNaN(delay) || delay < 0 ? 0f : delay;

    private InvokeId Start(IEnumerator body)
    {
        if (mono_script is null)
        {
            throw new InvalidOperationException(
                $"DelayHelper of {script.GetType().Name}: calls run as routines of a screen component, and the owner is none.");
        }

        return new InvokeId(mono_script.StartRoutine(body));
    }

    private static IEnumerator WaitThenCall(float seconds, Action<object?[]> callback, object?[] parameters)
    {
        yield return new WaitForSeconds(seconds);
        callback(parameters);
    }

    private IEnumerator WaitThenInvoke(float seconds, MethodInfo method, object?[] parameters)
    {
        yield return new WaitForSeconds(seconds);
        Invoke(method, parameters);
    }

    private static IEnumerator WaitUntilThenCall(Func<bool> condition, Action<object?[]> callback, object?[] parameters)
    {
        yield return new WaitUntil(condition);
        callback(parameters);
    }

    private IEnumerator WaitUntilThenInvoke(Func<bool> condition, MethodInfo method, object?[] parameters)
    {
        yield return new WaitUntil(condition);
        Invoke(method, parameters);
    }

    private void Invoke(MethodInfo method, object?[] parameters)
    {
        if (!Fits(method, parameters))
        {
            Log.Error($"DelayHelper: {script.GetType().Name}.{method.Name} does not take the {parameters.Length} given parameter(s); call skipped");
            return;
        }

        try
        {
            method.Invoke(method.IsStatic ? null : script, parameters);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Report the operation's own failure, not the reflection wrapper.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>The owner's public operations named exactly <paramref name="methodName"/>, most
    /// derived class first and in declaration order; among them the first that takes the given
    /// parameters, else the first of all.</summary>
    private MethodInfo? FindMethod(string methodName, object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var named = new List<MethodInfo>();
        for (var type = script.GetType(); type is not null; type = type.BaseType)
        {
            named.AddRange(type
                .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Where(m => string.Equals(m.Name, methodName, StringComparison.Ordinal) && !m.IsSpecialName && !m.ContainsGenericParameters)
                .OrderBy(m => m.MetadataToken));
        }

        return named.Find(m => Fits(m, parameters)) ?? (named.Count > 0 ? named[0] : null);
    }

    private static bool Fits(MethodInfo method, object?[] parameters)
    {
        var formal = method.GetParameters();
        if (formal.Length != parameters.Length)
        {
            return false;
        }

        for (var i = 0; i < formal.Length; i++)
        {
            var type = formal[i].ParameterType;
            var value = parameters[i];
            var fits = value is null
                ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null
                : type.IsInstanceOfType(value);
            if (!fits)
            {
                return false;
            }
        }

        return true;
    }
}
