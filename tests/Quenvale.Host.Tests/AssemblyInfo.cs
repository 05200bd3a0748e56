namespace Quenvale.Host.Tests;
