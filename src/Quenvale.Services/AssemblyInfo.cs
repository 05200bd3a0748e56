namespace Quenvale.Services;
