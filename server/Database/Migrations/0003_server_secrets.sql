-- Secrets the server makes for itself on first use (the key of the daily salts); never sent out.
CREATE TABLE server_secrets (
    name   text PRIMARY KEY,
    value  bytea NOT NULL
);
