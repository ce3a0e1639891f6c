# The web API and coupon service on PostgreSQL.
# Build from the repository root:  docker build -f deploy/webapi.Dockerfile -t vorn-webapi .
# Run with the connection string in VORN_WEBAPI_POSTGRES (kept out of the command line and the logs).
FROM mcr.microsoft.com/dotnet/sdk:10.0 AS build
WORKDIR /src
COPY .editorconfig BannedSymbols.txt Directory.Build.props Directory.Build.targets Directory.Packages.props ./
COPY src/ src/
RUN dotnet publish src/Vorn.WebApi/Vorn.WebApi.csproj -c Release -o /out

FROM mcr.microsoft.com/dotnet/aspnet:10.0
WORKDIR /app
COPY --from=build /out .
USER $APP_UID
EXPOSE 8088/tcp
# Behind a proxy, name it so that its X-Forwarded-For is believed: -e VORN_API_TRUSTED_PROXIES=10.0.0.5
ENTRYPOINT ["sh", "-c", "exec dotnet Vorn.WebApi.dll --db \"postgres:$VORN_WEBAPI_POSTGRES\" --urls http://0.0.0.0:8088 \"$@\"", "--"]
