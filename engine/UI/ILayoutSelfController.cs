namespace Rattlejar.Engine;

/// <summary>Sizes its own rect.</summary>
public interface ILayoutSelfController : ILayoutController { }
