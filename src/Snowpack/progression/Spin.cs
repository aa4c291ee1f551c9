using System.Globalization;

namespace Snowpack;

/// <summary>Closes the panel it sits on.</summary>
public sealed class Spin : Component
{
    public void btn_Exit() => gameObject.SetActive(false);
}
