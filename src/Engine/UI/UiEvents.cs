using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.UI;

internal static class UiEvents
{
    /// <summary>
    /// Points handlers bound to components of a copied tree at the copies, so that a copied
    /// dialog's buttons call the copied controller.
    /// </summary>
    public static T? Remap<T>(T? handler, CopyMap map) where T : Delegate
    {
        if (handler == null) return null;
        Delegate? result = null;
        foreach (var d in handler.GetInvocationList())
        {
            var target = d.Target;
            object? mapped = target == null ? null : map.Lookup(target);
            var rebound = ReferenceEquals(mapped, target) ? d : Delegate.CreateDelegate(typeof(T), mapped, d.Method);
            result = Delegate.Combine(result, rebound);
        }
        return (T?)result;
    }
}
