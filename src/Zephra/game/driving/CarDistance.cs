using System.Globalization;
using Vessa;
using Vessa.UI;

namespace CarGame;

/// <summary>Shows how far the car has driven, in tenths of a world unit ("12.3 m").</summary>
public sealed class CarDistance : Behaviour
{
    public CarController? car;
    public Text? text;

    // The tenths last shown: the text is only formatted again when they change.
    private long shownTenths = long.MinValue;

    protected override void OnUpdate()
    {
        if (car is null || text is null)
            return;
        var tenths = (long)Math.Round(car.moveDistance * 10.0, MidpointRounding.AwayFromZero);
        if (tenths == shownTenths)
            return;
        shownTenths = tenths;
        text.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} m", car.moveDistance);
    }
}
