using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// A word painted into a picture that the player must read. The picture's lettering (<see cref="painted"/>) is in
/// the content's own language; in any other language it is hidden and <see cref="label"/>, a label of the same word
/// from the text files, is shown in its place. Decided when the layout is made, so no frame shows the other one.
/// </summary>
public class PaintedLettering : Behaviour
{
    public Node painted = null!;
    public Node label = null!;

    protected override void Awake()
    {
        bool own = Texts.Language == Texts.SourceLanguage;
        painted.SetActive(own);
        label.SetActive(!own);
    }
}
