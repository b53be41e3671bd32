/// <summary>The player's "not interested" dialog of an express ad.</summary>
public interface IDislikeInteractionListener
{
    void OnShow();

    void OnCancel();

    void OnSelected(int position, string value);
}
