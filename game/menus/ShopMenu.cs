namespace Vantor.MenuSystem
{
    /// <summary>The shop. For now it keeps which store the menu manager opened it for.</summary>
    public class ShopMenu : Menu
    {
        public Stores CurrentStore { get; private set; }

        public void InitializeShop(Stores storeID) => CurrentStore = storeID;
    }
}
