namespace Fenrook.Debugging.Menu;

/// <summary>A callback with a sender and an argument.</summary>
public delegate void EventHandler<in TSender, in TArgs>(TSender sender, TArgs args);
