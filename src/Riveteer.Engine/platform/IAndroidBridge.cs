namespace Riveteer.Engine;

/// <summary>
/// The Java bridge of an Android host: static fields of Java classes and the share sheet. Only an
/// Android host registers one; a desktop run has none, so it reports no API level and cannot share.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>Reads a static int field through the native interface (class, field, type signature "I").</summary>
    int GetStaticInt(string className, string fieldName, string signature);

    /// <summary>Builds a send intent with the stream, text and type, and starts it through a chooser with that title.</summary>
    void Share(string streamUri, string text, string mimeType, string chooserTitle);
}
