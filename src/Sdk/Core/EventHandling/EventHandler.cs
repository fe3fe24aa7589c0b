namespace Lumeno.Client.Core.EventHandling;

/// <summary>
/// The SDK's event handler: a typed sender and typed arguments. The platform has a two-argument
/// <c>System.EventHandler</c> too; alias this one where both namespaces are imported.
/// </summary>
public delegate void EventHandler<in TSender, in TArgs>(TSender sender, TArgs args);
