using Velmora.Cloud.Documents;

namespace Velmora.Firebase;

/// <summary>The backend's document database, set once it has been initialised at start-up.</summary>
public static class FirebaseInitializer
{
    /// <summary>The document database, or none before initialisation.</summary>
    public static IDocumentDatabase? Firestore
    {
        get => AppState.Find()?.Firestore ?? null;
        set => AppState.Current.Firestore = value;
    }

    /// <summary>True once the document database is set.</summary>
    public static bool IsInitialized => Firestore is not null;
}
