namespace Quenvale.Game.Tests;
