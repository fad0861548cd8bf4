namespace Rattlejar.Engine;

/// <summary>An object whose layout group leaves it out.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
