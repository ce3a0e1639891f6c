# The web API and coupon service on PostgreSQL.
# Build from the repository root:  docker build -f deploy/webapi.Dockerfile -t vorn-webapi .
# Run with the connection string in VORN_WEBAPI_POSTGRES, or in a file named by
# VORN_WEBAPI_POSTGRES_FILE (a mounted secret); the program reads it itself, so it never stands on
# a command line that ps shows.
# Base images are pinned to the patch the service is built and tested with; raise them together.
FROM mcr.microsoft.com/dotnet/sdk:10.0.401 AS build
WORKDIR /src
COPY .editorconfig BannedSymbols.txt Directory.Build.props Directory.Build.targets Directory.Packages.props ./
# The project files alone first: the restore layer is rebuilt only when a dependency changes.
COPY src/Vorn.Data/Vorn.Data.csproj src/Vorn.Data/
COPY src/Vorn.Services/Vorn.Services.csproj src/Vorn.Services/
COPY src/Vorn.WebApi/Vorn.WebApi.csproj src/Vorn.WebApi/
RUN dotnet restore src/Vorn.WebApi/Vorn.WebApi.csproj
COPY src/Vorn.Data/ src/Vorn.Data/
COPY src/Vorn.Services/ src/Vorn.Services/
COPY src/Vorn.WebApi/ src/Vorn.WebApi/
RUN dotnet publish src/Vorn.WebApi/Vorn.WebApi.csproj -c Release --no-restore -o out

FROM mcr.microsoft.com/dotnet/aspnet:10.0.12
WORKDIR /app
COPY --from=build /src/out .
COPY deploy/healthz.sh /usr/local/bin/vorn-healthz
USER $APP_UID
EXPOSE 8088/tcp
# Behind a proxy, name it so that its X-Forwarded-For is believed: -e VORN_API_TRUSTED_PROXIES=10.0.0.5
HEALTHCHECK --interval=10s --timeout=5s --start-period=30s --retries=3 CMD ["bash", "/usr/local/bin/vorn-healthz", "8088"]
ENTRYPOINT ["dotnet", "Vorn.WebApi.dll", "--urls", "http://0.0.0.0:8088"]
