namespace Lumeno.Analytics.Client.Sender;

/// <summary>One file of the cache folder.</summary>
internal readonly record struct CacheFileEntry(string Name, string FullPath, long Length);
