namespace Beatstair.Game.Songs;

/// <summary>A song's four social links, handed to its info panel.</summary>
public sealed class Link
{
    public string linkYoutube = "";
    public string linkFacebook = "";
    public string linkSoundcloud = "";
    public string linkTwitter = "";
}
