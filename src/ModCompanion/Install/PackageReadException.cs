namespace ModCompanion.Install;

/// <summary>The app's own packaged file failed while it was read: told as the app's fault, not the storage folder's.</summary>
internal sealed class PackageReadException(string message, Exception inner) : IOException(message, inner);
