/// <summary>
/// The ground shooter enemy. Minimal until its own issue lands: it neither walks nor shoots; the
/// destructible block only asks whether a bullet's shooter is one.
/// </summary>
public class MegaMini : EnemyScript { }
