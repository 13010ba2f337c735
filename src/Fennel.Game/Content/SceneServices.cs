namespace Fennel.Game.Content;

/// <summary>The scene's service facades: sound and analytics.</summary>
public static class SceneServices
{
    public static void Build()
    {
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
    }
}
