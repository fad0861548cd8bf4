/*
 * Checks that ResetToDefaults restores every public static field of RoundServices. The fields are
 * found by reflection, so a newly added hook is covered without touching the test.
 */
using System.Linq.Expressions;
using System.Reflection;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

public sealed class RoundServicesTests
{
    private static FieldInfo[] Hooks => typeof(RoundServices).GetFields(BindingFlags.Public | BindingFlags.Static);

    /// <summary>A delegate of the hook's type that does nothing and answers the default (not any of the defaults).</summary>
    private static Delegate Stand(Type hookType)
    {
        var invoke = hookType.GetMethod("Invoke")!;
        var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(hookType, Expression.Default(invoke.ReturnType), args).Compile();
    }

    [Fact]
    public void Resetting_puts_every_hook_back_to_its_initial_default()
    {
        // The hooks are static and another test may have replaced some, so they are reset before
        // the defaults are noted.
        RoundServices.ResetToDefaults();
        var defaults = Hooks.ToDictionary(f => f.Name, f => f.GetValue(null));
        // Guards the checks below, which would pass without testing anything if reflection found
        // no fields.
        Assert.True(defaults.Count >= 19, $"only {defaults.Count} hooks found");
        Assert.All(defaults, d => Assert.NotNull(d.Value));

        foreach (var f in Hooks) f.SetValue(null, Stand(f.FieldType));
        Assert.All(Hooks, f => Assert.NotEqual(defaults[f.Name], f.GetValue(null)));

        RoundServices.ResetToDefaults();
        Assert.All(Hooks, f => Assert.Equal(defaults[f.Name], f.GetValue(null)));
        Assert.True(RoundServices.HaveLife());
        Assert.False(RoundServices.CanShowRewardedPlacement("last_chance"));
    }
}
