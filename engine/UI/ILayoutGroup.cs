namespace Rattlejar.Engine;

/// <summary>Places and sizes the children of its rect.</summary>
public interface ILayoutGroup : ILayoutController { }
