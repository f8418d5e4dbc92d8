/*
 * Fills a map card's labels from a MapSetup, skipping any label that is not assigned; UIMapItem
 * and UIMapList only bind this card type to the shared generic list bases.
 */
using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>A map's card: its name, description and recommended players.</summary>
public sealed class UIMap : Tellimo.Engine.Component
{
    public Label? _displayName;
    public Label? _description;
    public Label? _recommendedPlayers;

    /// <summary>"{0}" is the number; empty shows the bare number.</summary>
    public string _recommendedPlayersFormat = "";

    public void SetData(MapSetup setup)
    {
        if (_displayName is not null)
            _displayName.Text = setup.DisplayName;
        if (_description is not null)
            _description.Text = setup.Description;
        if (_recommendedPlayers is not null)
        {
            var count = setup.RecommendedPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A plain replace, not string.Format: "Up to {0}" with 8 gives "Up to 8", and a text
            // without "{0}" appears unchanged, with no number.
            _recommendedPlayers.Text = _recommendedPlayersFormat.Length == 0 ? count : _recommendedPlayersFormat.Replace("{0}", count);
        }
    }
}

public sealed class UIMapItem : UIListItemBase<UIMap>;

public sealed class UIMapList : UIListBase<UIMapItem, UIMap>;
