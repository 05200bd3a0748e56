namespace Quenvale.Backend.Tests;
